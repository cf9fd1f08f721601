/*
 * Tells whether a director's time advances; a stopped one also reads Paused.
 */
namespace Mirovan.Engine.Animation;

public enum DirectorPlayState
{
    Paused,
    Playing,
}
