namespace Mirovan.Engine.Rendering;

/// <summary>A recorded change of the live virtual camera: from which (none at the start) to which, and with what blend.</summary>
public readonly record struct CameraActivation(VirtualCamera? from, VirtualCamera to, CameraBlendStyle style, float seconds, double gameTime);
