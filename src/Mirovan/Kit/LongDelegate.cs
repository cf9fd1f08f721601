namespace VLGameplay;

/// <summary>A kit event with a 64-bit amount, for example a new coin balance.</summary>
public delegate void LongDelegate(long value);
