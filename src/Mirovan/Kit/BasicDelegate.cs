namespace VLGameplay;

/// <summary>A kit event without arguments.</summary>
public delegate void BasicDelegate();
