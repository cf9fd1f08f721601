/*
 * Listens to the game manager's messages before and after a state change and keeps them in order
 * of arrival; changes made before it is constructed are missing.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>Records every "PreGameStateChange" and "PostGameStateChange" with the frame it came in.</summary>
internal sealed class StateRecorder
{
    public StateRecorder()
    {
        MessageBroadcaster.AddListener<GameState, GameState>(GameManager.PRE_GAME_STATE_CHANGE, (next, previous) =>
            Pre.Add((next, previous, Time.frameCount)));
        MessageBroadcaster.AddListener<GameState, GameState>(GameManager.POST_GAME_STATE_CHANGE, (next, previous) =>
            Post.Add((next, previous, Time.frameCount)));
    }

    public List<(GameState Next, GameState Previous, int Frame)> Pre { get; } = [];

    public List<(GameState Next, GameState Previous, int Frame)> Post { get; } = [];

    /// <summary>
    /// Built from Pre on each read, so it holds the states entered, without the one the first
    /// change left.
    /// </summary>
    public List<GameState> States => [.. Pre.Select(change => change.Next)];
}
