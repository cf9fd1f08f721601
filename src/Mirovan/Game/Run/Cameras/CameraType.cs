namespace Mirovan.Game.Run;

/// <summary>The game's cameras, each the index of its virtual camera in the camera manager's list.</summary>
public enum CameraType
{
    Menu_00 = 0,
    Run_01 = 1,
    Explosion_02 = 2,
    LaunchCamera_03 = 3,
    Evil_04 = 4,
}
