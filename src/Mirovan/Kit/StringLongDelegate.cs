namespace VLGameplay;

/// <summary>A kit event that names something and gives its 64-bit value, for example a resource and its new count.</summary>
public delegate void StringLongDelegate(string name, long longInteger);
