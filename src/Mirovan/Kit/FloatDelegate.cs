namespace VLGameplay;

/// <summary>A kit event with one real value, for example the fill of the XP bar.</summary>
public delegate void FloatDelegate(float floatValue);
