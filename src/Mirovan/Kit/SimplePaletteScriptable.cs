namespace VLGameplay;

/// <summary>Base of palette assets; a game derives its palettes from it.</summary>
public class SimplePaletteScriptable
{
}
