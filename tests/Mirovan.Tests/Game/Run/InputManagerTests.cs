/*
 * Checks the fuel meter of a run: refilling, burning, the fill bar, the menu refill and the button
 * flags. The constructor wires a meter and a bar by hand, then steps the host once, so a test
 * starts from a live meter. Tests either call the meter directly or change the game state and read
 * the meter's fields. For burning, a nested behaviour uses fuel in physics steps and compares the
 * shared event counter before and after.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because the host,
/// the meter's instance and the gameplay events are static state.
/// </summary>
[Collection("GameHost")]
public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// x is the bar's fill for an empty tank and y the fill for a full one.
    /// </summary>
    private static readonly Vector2 s_extremes = new(0.08f, 0.92f);
    private readonly RunHost m_run = new();
    private readonly InputManager m_meter;
    private readonly Image m_bar;
    private readonly GameManager m_game;
    private int m_outOfEnergy;

    public InputManagerTests()
    {
        var go = new GameObject("FuelMeter");
        m_meter = go.AddComponent<InputManager>();
        m_bar = new GameObject("Bar", go.transform).AddComponent<Image>();
        m_meter.m_fillBar = m_bar;
        m_meter.m_fillExtremes = s_extremes;
        m_game = RunHost.NewGameManager();
        GameplayEvents.OutOfEnergy += () => m_outOfEnergy++;
        m_run.Host.Step();
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void Every_run_starts_with_a_full_tank_of_the_upgraded_capacity()
    {
        float capacity = ProjectUpgradeManager.Instance!.GetFuelValue();
        Assert.True(capacity > 0f);
        Assert.Equal((capacity, capacity), (m_meter.currentFuelCapacity, m_meter.currentEnergyLeft));

        // Every value is made stale first, so the asserts below can pass only if the change to
        // PreGameplay resets it.
        m_meter.currentFuelCapacity = 1f;
        m_meter.currentEnergyLeft = 0.25f;
        m_meter.outOfEnergy = true;
        m_meter.OnButtonDown();
        m_game.GameState = GameState.PreGameplay;

        Assert.Equal((capacity, capacity, false), (m_meter.currentFuelCapacity, m_meter.currentEnergyLeft, m_meter.outOfEnergy));
        Assert.False(m_meter.isButtonDown || m_meter.buttonPressedInThisFrame);
        Assert.Equal(s_extremes.y, m_bar.fillAmount);
        Assert.Equal(1f, ProjectAnalyticsHandler.FuelLeft);
    }

    /// <summary>
    /// The step counts fit about 0.02 of fuel per step: 0.1 lasts 5 steps and 0.06 lasts 3. A tank
    /// of 3 needs 151, not the 150 of a plain division, so the expected number belongs to repeated
    /// float subtraction.
    /// </summary>
    [Theory]
    [InlineData(3f, 151)]
    [InlineData(0.1f, 5)]
    [InlineData(0.06f, 3)]
    public void The_tank_runs_dry_once_in_the_step_that_empties_it_and_again_after_a_refill(float capacity, int step)
    {
        Burner burner = Fill(capacity);

        // Running 20 steps on an empty tank shows that the event is not raised again while the
        // tank stays empty.
        m_run.Await("20 burner steps past the one that empties the tank", 1667f, () => burner.Steps >= step + 20);

        Assert.Equal([step], burner.OutOfEnergyAt);
        Assert.Equal(0f, m_meter.currentEnergyLeft);
        Assert.Equal(s_extremes.x, m_bar.fillAmount);

        // The burner stops before the refill, so no step burns fuel or is counted until Fill
        // restarts it.
        burner.enabled = false;
        m_game.GameState = GameState.PreGameplay;
        Fill(capacity, burner);
        m_run.Await("20 burner steps past the one that empties the tank", 1667f, () => burner.Steps >= step + 20);
        // The burner's list survives a restart while its step count begins again at 1, so the
        // second run adds the same number.
        Assert.Equal([step, step], burner.OutOfEnergyAt);
    }

    /// <summary>
    /// The fill is x + fraction * (y - x): 1.5 of 3 gives 0.08 + 0.5 * 0.84 = 0.5. A capacity of
    /// zero counts as an empty tank, even with 5 left.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0.08f)]
    [InlineData(3f, 3f, 0.92f)]
    [InlineData(1.5f, 3f, 0.5f)]
    [InlineData(5f, 0f, 0.08f)]
    [InlineData(0f, 0f, 0.08f)]
    public void The_bar_shows_the_fraction_left_between_its_extremes(float left, float capacity, float fill)
    {
        m_meter.currentFuelCapacity = capacity;
        m_meter.currentEnergyLeft = left;

        m_meter.UpdateGUI();

        Assert.Equal(fill, m_bar.fillAmount, 5);
        Assert.Equal(capacity > 0f ? left / capacity : 0f, ProjectAnalyticsHandler.FuelLeft, 5);
    }

    [Fact]
    public void Added_fuel_stops_at_the_capacity_and_the_menu_refill_keeps_the_known_capacity()
    {
        m_meter.currentFuelCapacity = 4f;
        m_meter.currentEnergyLeft = 1f;

        // 1 + 10 would be 11, so the result is held at the capacity of 4.
        m_meter.AddEnergy(10f);
        Assert.Equal(4f, m_meter.currentEnergyLeft);

        m_meter.currentEnergyLeft = 0.5f;
        m_meter.BackToMenu();
        Assert.Equal((4f, 4f), (m_meter.currentFuelCapacity, m_meter.currentEnergyLeft));
    }

    [Fact]
    public void The_button_keeps_its_pressed_and_released_state_and_a_second_meter_removes_itself()
    {
        m_meter.OnButtonDown();
        Assert.True(m_meter.isButtonDown && m_meter.buttonPressedInThisFrame);
        m_meter.OnButtonUp();
        Assert.False(m_meter.isButtonDown);
        Assert.True(m_meter.buttonReleasedInThisFrame);

        // The first meter keeps the static instance, and the newcomer's whole game object is gone
        // after one step.
        var second = new GameObject("Second");
        second.AddComponent<InputManager>();
        m_run.Host.Step();
        Assert.False(second.IsAlive);
        Assert.Same(m_meter, InputManager.instance);
    }

    /// <summary>
    /// Fills the tank to the given capacity and clears the empty flag. Passing an existing burner
    /// keeps its recorded steps; passing null makes a new one.
    /// </summary>
    private Burner Fill(float capacity, Burner? burner = null)
    {
        m_meter.currentFuelCapacity = capacity;
        m_meter.currentEnergyLeft = capacity;
        m_meter.outOfEnergy = false;
        burner ??= new GameObject("Burner").AddComponent<Burner>();
        burner.Restart(() => m_outOfEnergy);
        return burner;
    }

    /// <summary>Burns one step of fuel in every physics step, as the flight does, and notes the steps that ran the tank dry.</summary>
    private sealed class Burner : Behaviour
    {
        private Func<int>? m_events;
        private int m_seen;

        public int Steps { get; private set; }

        public List<int> OutOfEnergyAt { get; } = [];

        public void Restart(Func<int> events)
        {
            m_events = events;
            // The current count is the baseline, so events from before the restart are not
            // credited to the new run.
            m_seen = events();
            Steps = 0;
            enabled = true;
        }

        protected override void FixedUpdate()
        {
            // Counted before the fuel is used, so the recorded number is the 1-based step that
            // emptied the tank.
            Steps++;
            InputManager.instance!.UseEnergy();
            int now = m_events!();
            if (now != m_seen)
            {
                OutOfEnergyAt.Add(Steps);
                m_seen = now;
            }
        }
    }
}
