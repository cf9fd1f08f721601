/*
 * Passes a level completion synchronously from the sender to the current subscribers; with none,
 * sending does nothing.
 */
using Mirovan.Engine.Core;
namespace Mirovan.Foundation;

/// <summary>The SDK progress counter's level-completed event.</summary>
public static class GameCoreEvents
{
    public delegate void BasicEvent();

    static GameCoreEvents()
    {
        // Running this action drops every subscriber, so listeners must subscribe again
        // afterwards.
        StaticState.Register(() => LevelCompleted = null);
    }

    public static event BasicEvent? LevelCompleted;

    public static void SendLevelCompletedEvent() => LevelCompleted?.Invoke();
}
