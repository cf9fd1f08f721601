namespace Mirovan.Engine.Rendering;

/// <summary>What the headless video decoder knows of a file: its frames, frame rate and picture size.</summary>
public readonly record struct VideoFileInfo(ulong frameCount, float frameRate, int width, int height);
