namespace Mirovan.Engine.Audio;

/// <summary>One recorded snapshot transition of a mixer: where it went, how long it was given, and when (mixer seconds).</summary>
public readonly record struct SnapshotTransition(AudioMixerSnapshot snapshot, float timeToReach, double startedAt);
