namespace Mirovan.Engine.UI;

/// <summary>The pixel layout a texture was created with; decoded pixels are kept as 8-bit red, green, blue and alpha either way.</summary>
public enum TextureFormat
{
    RGBA32,
    ARGB32,
}
