namespace Mirovan.Engine.Audio;

/// <summary>One recorded call or happening of an audio source, at a moment of real time.</summary>
public readonly record struct AudioSourceEvent(AudioSourceEventKind kind, AudioClip? clip, float volumeScale, ulong delaySamples, double realTime);
