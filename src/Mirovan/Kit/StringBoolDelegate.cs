namespace VLGameplay;

/// <summary>A kit event that names something and tells a yes or no about it.</summary>
public delegate void StringBoolDelegate(string value, bool flag);
