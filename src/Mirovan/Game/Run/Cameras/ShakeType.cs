namespace Mirovan.Game.Run;

/// <summary>The shape of a <see cref="CameraShake"/>.</summary>
public enum ShakeType
{
    Random = 0,
    Sinus = 1,
}
