using Mirovan.Engine.UI;

namespace VLCore.Utils;

/// <summary>A memory-cache entry of <see cref="WebImage"/>: the texture, held weakly, and when it was downloaded (UTC).</summary>
public struct CacheImage
{
    public WeakReference<Texture2D> weakReference;
    public bool isCached;
    public DateTime timeStamp;

    /// <summary>The texture while it is still alive, else none.</summary>
    public readonly Texture2D? Texture =>
        weakReference is not null && weakReference.TryGetTarget(out Texture2D? texture) ? texture : null;
}
