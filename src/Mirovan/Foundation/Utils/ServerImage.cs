using Mirovan.Engine.UI;

namespace VLCore.Utils;

/// <summary>A picture handed to a caller of <see cref="WebImage"/>; <see cref="isCached"/> when it came from the memory cache.</summary>
public readonly record struct ServerImage(Texture2D texture, bool isCached);
