/*
 * Pins down how the static gameplay events treat their listeners: sending with none, duplicates,
 * removal during a send, and passing on arguments. Listeners append to m_calls, so a test compares
 * the exact order of calls. Because the events are static, they outlive the objects that
 * subscribe; creating a host is what empties them, and the constructor work of m_host gives a test
 * that clean start.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class GameplayEventsTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly List<string> m_calls = [];

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void SendingWithoutListenersDoesNothing()
    {
        GameplayEvents.SendStageCompleteEvent();
        GameplayEvents.SendRestartGameEvent();
        GameplayEvents.SendCheckPointReachedEvent(new GameObject("Ring").AddComponent<CheckPoint>());
    }

    [Fact]
    public void AListenerAddedTwiceRunsTwiceAndRemovingItOnceLeavesOneCall()
    {
        GameplayEvents.BasicDelegate listener = () => m_calls.Add("a");
        GameplayEvents.RocketExplosion += listener;
        GameplayEvents.RocketExplosion += () => m_calls.Add("b");
        GameplayEvents.RocketExplosion += listener;

        GameplayEvents.SendRocketExplosionEvent();
        // Removing a delegate takes out its last occurrence, so a, b, a becomes a, b and not b, a.
        GameplayEvents.RocketExplosion -= listener;
        GameplayEvents.SendRocketExplosionEvent();

        Assert.Equal(["a", "b", "a", "a", "b"], m_calls);
    }

    [Fact]
    public void AListenerThatRemovesItselfDoesNotChangeTheSendUnderWay()
    {
        // Declared first so that the lambda can name itself when it unsubscribes.
        GameplayEvents.BasicDelegate? self = null;
        self = () =>
        {
            m_calls.Add("self");
            GameplayEvents.GameStarted -= self;
        };
        GameplayEvents.GameStarted += self;
        GameplayEvents.GameStarted += () => m_calls.Add("after");

        // The send under way works on the delegate list it started with, so "after" still runs in
        // the first round; the removal shows in the second.
        GameplayEvents.SendGameStartedEvent();
        GameplayEvents.SendGameStartedEvent();

        Assert.Equal(["self", "after", "after"], m_calls);
    }

    [Fact]
    public void RestartSendsRestartedGameAndCheckPointsReachTheirListeners()
    {
        CheckPoint ring = new GameObject("Ring").AddComponent<CheckPoint>();
        GameplayEvents.RestartedGame += () => m_calls.Add("restarted");
        GameplayEvents.CheckPointReached += point => m_calls.Add(point.name);

        GameplayEvents.SendRestartGameEvent();
        GameplayEvents.SendCheckPointReachedEvent(ring);

        Assert.Equal(["restarted", "Ring"], m_calls);
    }

    [Fact]
    public void ANewHostStartsWithoutListeners()
    {
        GameplayEvents.OutOfEnergy += () => m_calls.Add("old");

        // The listener was added under the first host, which is still alive here, so it is the
        // creation of a host that clears the events, not disposal.
        using var again = new GameHost(new GameHostOptions());
        GameplayEvents.SendOutOfEnergyEvent();

        Assert.Empty(m_calls);
    }
}
