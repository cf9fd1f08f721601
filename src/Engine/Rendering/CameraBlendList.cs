namespace Mirovan.Engine.Rendering;

/// <summary>
/// Custom blends between named cameras. A lookup takes the first entry matching both names exactly,
/// else the first from any camera to the new one, else the first from the old one to any camera.
/// </summary>
public sealed class CameraBlendList
{
    /// <summary>The wildcard name that matches every camera.</summary>
    public const string AnyCamera = "**ANY CAMERA**";

    public List<CameraBlendEntry> customBlends { get; } = [];

    public CameraBlendDefinition? Find(string from, string to)
    {
        CameraBlendEntry? exact = customBlends.Find(e => e.from == from && e.to == to);
        if (exact is not null)
        {
            return exact.blend;
        }

        CameraBlendEntry? anyToTarget = customBlends.Find(e => e.from == AnyCamera && e.to == to);
        if (anyToTarget is not null)
        {
            return anyToTarget.blend;
        }

        return customBlends.Find(e => e.from == from && e.to == AnyCamera)?.blend;
    }
}
