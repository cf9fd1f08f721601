namespace VLGameplay;

/// <summary>A kit event that names something, for example an upgrade.</summary>
public delegate void StringDelegate(string value);
