namespace Mirovan.Engine.Vendors;

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct BannerAdSize(int width, int height);
