using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>One recorded pose and the events of its frame (bit k set: event k happened).</summary>
public record struct Frame(Vector3 position, Quaternion rotation, int frameEvent);
