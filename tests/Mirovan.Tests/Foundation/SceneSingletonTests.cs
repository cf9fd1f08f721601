/*
 * Tests the guard that lets one component of a type hold a static instance field: the first to
 * wake claims it and a later one is removed. A private probe calls the guard directly, to try both
 * kinds of removal and the handover after a destroy, and four game singletons are then checked
 * through their own instance members. Each test steps the host before it looks at what is still
 * alive.
 */
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Foundation;

/// <summary>The waking guard of the scene singletons that keep their own instance field.</summary>
[Collection("GameHost")]
public sealed class SceneSingletonTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    public static TheoryData<string> GameSingletons => ["GUIManager", "TutorialManager", "GameplayManager", "CamerasController"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_to_wake_holds_the_place_and_a_duplicate_removes_its_object_or_only_itself(bool componentOnly)
    {
        // Set before the components are added, because the probe reads it when it wakes.
        Probe.componentOnly = componentOnly;
        Probe first = new GameObject("First").AddComponent<Probe>();
        Probe duplicate = new GameObject("Copy").AddComponent<Probe>();
        m_host.Step();

        Assert.Same(first, Probe.instance);
        Assert.True(first.IsAlive);
        Assert.False(duplicate.IsAlive);
        // With true only the component goes and its object lives on; with false the object goes
        // too.
        Assert.Equal(componentOnly, duplicate.gameObject.IsAlive);
    }

    [Fact]
    public void Once_the_holder_is_destroyed_the_next_to_wake_takes_the_place()
    {
        Probe.componentOnly = false;
        Probe first = new GameObject("First").AddComponent<Probe>();
        EngineObject.Destroy(first.gameObject);
        // Stepping here makes sure that the holder is gone before the next probe wakes.
        m_host.Step();

        Probe next = new GameObject("Next").AddComponent<Probe>();
        m_host.Step();

        Assert.Same(next, Probe.instance);
        Assert.True(next.gameObject.IsAlive);
    }

    /// <summary>
    /// Each name picks a way to add the component and a way to read its instance. The default arm
    /// is CamerasController, so a new name needs an arm of its own.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameSingletons))]
    public void A_second_game_singleton_removes_its_whole_object(string type)
    {
        (Func<GameObject, Behaviour> add, Func<Behaviour?> instance) = type switch
        {
            "GUIManager" => (g => g.AddComponent<GUIManager>(), () => GUIManager.instance),
            "TutorialManager" => (g => g.AddComponent<TutorialManager>(), () => TutorialManager.instance),
            "GameplayManager" => (g => g.AddComponent<GameplayManager>(), () => GameplayManager.instance),
            _ => ((Func<GameObject, Behaviour>)(g => g.AddComponent<CamerasController>()), (Func<Behaviour?>)(() => CamerasController.instance)),
        };
        Behaviour first = add(new GameObject("First"));
        Behaviour duplicate = add(new GameObject("Copy"));
        m_host.Step();

        Assert.Same(first, instance());
        Assert.False(duplicate.gameObject.IsAlive);
    }

    private sealed class Probe : Behaviour
    {
        public static Probe? instance;
        public static bool componentOnly;

        /// <summary>
        /// Registers a reset for the instance only; componentOnly keeps its value, so each test
        /// sets it.
        /// </summary>
        static Probe() => StaticState.Register(() => instance = null);

        protected override void Awake() => SceneSingleton.Claim(ref instance, this, componentOnly);
    }
}
