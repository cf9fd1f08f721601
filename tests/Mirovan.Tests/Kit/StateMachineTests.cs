/*
 * Checks when a StateMachine carries out state changes, which handlers it calls and what it logs.
 * A test builds a machine, requests states with SetState and drives Update, either by hand or
 * through a Driver component that the host updates on each Step. SetState only records a request;
 * the next Update performs exit, enter and update in that order. The handlers registered by
 * Machine append to the shared m_calls list, so an assertion on that list checks both which
 * handlers ran and their order.
 */
using Mirovan.Engine.Core;
using VLGameplay;

namespace Mirovan.Tests.Kit;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because engine state
/// such as Time.timeScale is static.
/// </summary>
[Collection("GameHost")]
public sealed class StateMachineTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly List<string> m_calls = [];

    public void Dispose() => m_host.Dispose();

    public enum Phase
    {
        Idle,
        Aim,
        Fly,
        Land,
        /// <summary>
        /// Not a state itself: its value, 4, is the number of states passed to the constructor, so
        /// valid states are 0 to 3.
        /// </summary>
        Count,
    }

    private StateMachine Machine(bool debug = false)
    {
        var machine = new StateMachine((int)Phase.Count, debug);
        // Count is left out because it lies outside the machine's range. Each lambda captures its
        // own phase, so the recorded names stay distinct.
        foreach (Phase phase in new[] { Phase.Idle, Phase.Aim, Phase.Fly, Phase.Land })
        {
            machine.RegisterState(phase, () => m_calls.Add($"enter {phase}"), () => m_calls.Add($"update {phase}"), () => m_calls.Add($"exit {phase}"));
        }

        return machine;
    }

    [Fact]
    public void AChangeIsCarriedOutAtTheNextUpdateWithExitEnterAndUpdateInOrder()
    {
        StateMachine machine = Machine();
        // With nothing requested yet, an Update calls no handler and the machine has no state,
        // which GetState reports as -1.
        machine.Update();
        Assert.Empty(m_calls);

        machine.SetState(Phase.Idle);
        Assert.Equal(-1, machine.GetState());
        machine.Update();
        machine.SetState(Phase.Aim);

        Assert.False(machine.IsState(Phase.Aim));
        Assert.True(machine.IsState(Phase.Idle));
        machine.Update();

        // The first Update enters and updates Idle; there is no exit, as no state came before. The
        // second exits Idle, then enters and updates Aim within the same call.
        Assert.Equal(["enter Idle", "update Idle", "exit Idle", "enter Aim", "update Aim"], m_calls);
        Assert.Equal(((int)Phase.Aim, (int)Phase.Idle), (machine.GetState(), machine.GetLastState()));
    }

    [Fact]
    public void OnlyTheLastOfTwoRequestsIsEntered()
    {
        StateMachine machine = Machine();

        machine.SetState(Phase.Fly);
        machine.SetState(Phase.Land);
        machine.Update();

        // The second request overwrites the pending one, so Fly is neither entered nor exited.
        Assert.Equal(["enter Land", "update Land"], m_calls);
    }

    [Fact]
    public void RequestingThePresentStateChangesNothing()
    {
        StateMachine machine = Machine();
        machine.SetState(Phase.Aim);
        machine.Update();
        m_host.Step();
        machine.Update();
        m_calls.Clear();

        machine.SetState(Phase.Aim);
        // The clock must advance here: a restarted state would report a time of 0 after the Update
        // below, while the kept one reports more.
        m_host.Step();
        machine.Update();

        Assert.Equal(["update Aim"], m_calls);
        Assert.True(machine.GetStateTime() > 0f);
    }

    [Fact]
    public void ARequestFromAHandlerWaitsForTheNextUpdate()
    {
        var machine = new StateMachine(Phase.Count);
        // The lambda captures the machine variable, which is assigned before any Update runs it.
        // Fly is requested while Idle is being entered, and so is left for the following Update.
        machine.RegisterState(Phase.Idle, OnEnter: () => machine.SetState(Phase.Fly));
        machine.RegisterState(Phase.Fly, OnEnter: () => m_calls.Add("fly"));

        machine.SetState(Phase.Idle);
        machine.Update();
        Assert.Equal((int)Phase.Idle, machine.GetState());
        machine.Update();

        Assert.Equal(["fly"], m_calls);
    }

    [Fact]
    public void TheStateTimeRestartsAtAChangeAndFollowsScaledTime()
    {
        var machine = new StateMachine(Phase.Count);
        var owner = new GameObject("Owner").AddComponent<Driver>();
        owner.Machine = machine;
        machine.SetState(Phase.Idle);
        m_host.Step(0.25f);
        m_host.Step(0.25f);
        // The first step carries out the change and leaves the state time at 0; only the second
        // step's 0.25 counts.
        Assert.Equal(0.25f, machine.GetStateTime());

        machine.SetState(Phase.Aim);
        m_host.Step(0.25f);
        Assert.Equal(0f, machine.GetStateTime());
        m_host.Step(0.125f);
        Assert.Equal(0.125f, machine.GetStateTime());

        // At scale 0 the next step adds 0.25 × 0, so the state time stays at 0.125.
        Time.timeScale = 0f;
        m_host.Step(0.25f);
        Assert.Equal(0.125f, machine.GetStateTime());
    }

    [Fact]
    public void WithDebugLoggingEveryRequestAndChangeIsLogged()
    {
        StateMachine machine = Machine(debug: true);
        machine.SetState(1);
        machine.Update();

        machine.SetState(3);
        machine.Update();

        string[] lines = [.. m_host.LogLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message)];
        // Each change gives two lines: one with SET when requested, one without when the next
        // Update carries it out. Before the first change the old state reads -1.
        Assert.Equal(["SET From -1 to 1", "From -1 to 1", "SET From 1 to 3", "From 1 to 3"], lines);
    }

    [Fact]
    public void WithoutDebugLoggingNothingIsLogged()
    {
        StateMachine machine = Machine();
        machine.SetState(1);
        machine.Update();

        Assert.DoesNotContain(m_host.LogLines, l => l.Level == LogLevel.Info);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void AStateOutsideTheRangeIsRejectedWithALogLine(int state)
    {
        StateMachine machine = Machine();
        machine.SetState(Phase.Aim);
        machine.Update();
        m_calls.Clear();

        // The values -1 and 4 lie just outside 0 to 3. Registering and requesting each log one
        // error, hence the count of 2 below, and Aim stays current.
        machine.RegisterState(state, () => m_calls.Add("bad"));
        machine.SetState(state);
        machine.Update();

        Assert.Equal(["update Aim"], m_calls);
        Assert.Equal((int)Phase.Aim, machine.GetState());
        Assert.Equal(2, m_host.LogLines.Count(l => l.Level == LogLevel.Error && l.Message.Contains($"state {state}: its states are 0 to 3", StringComparison.Ordinal)));
    }

    [Fact]
    public void RegisteringAgainReplacesEveryHandlerAndMissingOnesClearTheirSlot()
    {
        StateMachine machine = Machine();
        // Only OnUpdate is given, so the enter and exit handlers set by Machine are removed. That
        // is why neither "enter Fly" nor "exit Fly" is expected.
        machine.RegisterState(Phase.Fly, OnUpdate: () => m_calls.Add("new update"));

        machine.SetState(Phase.Fly);
        machine.Update();
        machine.SetState(Phase.Land);
        machine.Update();

        Assert.Equal(["new update", "enter Land", "update Land"], m_calls);
    }

    /// <summary>Updates its machine once per frame, as an owning component does.</summary>
    public sealed class Driver : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it; a frame that runs before then does nothing.
        /// </summary>
        public StateMachine? Machine { get; set; }

        protected override void Update() => Machine?.Update();
    }
}
