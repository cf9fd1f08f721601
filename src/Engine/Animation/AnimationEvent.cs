namespace Mirovan.Engine.Animation;

/// <summary>A named hook of a clip at a time in seconds; the animator playing the clip announces it when playback passes it.</summary>
public sealed record AnimationEvent(float time, string functionName);
