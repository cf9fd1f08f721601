namespace Mirovan.Engine.Rendering;

/// <summary>
/// One custom blend of a <see cref="CameraBlendList"/>: from the camera whose object has one name to the
/// camera whose object has another; either name may be <see cref="CameraBlendList.AnyCamera"/>.
/// </summary>
public sealed class CameraBlendEntry
{
    public CameraBlendEntry(string from, string to, CameraBlendDefinition blend)
    {
        this.from = from;
        this.to = to;
        this.blend = blend;
    }

    public string from { get; set; }

    public string to { get; set; }

    public CameraBlendDefinition blend { get; set; }
}
