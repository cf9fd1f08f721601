/*
 * Puts a rocket into contact with the ground, buildings and the headquarters, then checks the
 * rocket state, the coins, the saved ids and how the run ends. A test builds its targets, starts a
 * run through RocketWorld, moves the rocket beside them and calls DoCollision itself, or lets the
 * flight make the contact. Because coins, ids and the game-over can come later than the contact,
 * the host is stepped before they are checked. The drill tests cover the mode in which contacts
 * blow up buildings while the rocket flies on.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// The tests read and change static state such as Time, GameplayEvents and GameProgressManager, and
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("GameHost")]
public sealed class RocketImpactTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts from its own
    /// settled world.
    /// </summary>
    private readonly RocketWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void AnOrdinaryImpactPaysForThePiecesInTheRadiusSavesTheirIdsAndEndsTheRunWithoutAWin()
    {
        Vector3 blast = new(0f, 0.5f, 40f);
        DestructibleObject near = BuildingFixture.Building(blast + new Vector3(-2f, 0f, 0f), [0f, 0f, 0f, 0f], firstId: 10, coinMultiplier: 1.5f);
        DestructibleObject high = BuildingFixture.Building(blast + new Vector3(1.5f, 0f, 2.5f), [30f, 30f], firstId: 20);
        MainEvil headquarters = RocketWorld.Headquarters(blast + new Vector3(0f, -0.5f, -2f), 1, 30);
        m_world.Host.Step();
        // The headquarters piece sits 2 units from the blast, on the explosive layer. It must
        // still stay kinematic, and its id 30 must stay out of the saved list: an ordinary contact
        // leaves the headquarters standing.
        headquarters.Rbs[0].gameObject.layer = Layers.EXPLOSIVE_MASK_INT;
        m_world.StartRun();
        m_world.Rocket.transform.position = blast;

        m_world.Explosion.DoCollision(Tags.EXPLOSIVE);
        // Taken straight after the contact, as the zero point for the delay to the game-over
        // checked below.
        double exploded = Time.timeAsDouble;

        Assert.Equal(rocketState.exploided, m_world.Controller.currentState);
        m_world.Host.RunFor(0.5f);
        Assert.Equal([10, 11, 12, 20], m_world.Destroyed.Order());
        // A piece pays 8 coins times its building's multiplier: three pieces at 8 × 1.5 = 12, and
        // one at 8, give 44.
        Assert.Equal((3 * 12) + 8, m_world.Levels.coinsGained);
        Assert.True(near.m_hasExploded);
        Assert.True(high.m_hasExploded);
        Assert.All(near.m_chunkData.Take(3), chunk => Assert.False(chunk.rigidbody!.GetComponent<BoxCollider>()!.enabled));
        // The fourth piece, id 13, lies outside the blast: its building has exploded, but the
        // piece keeps its collider and is not paid.
        Assert.True(near.m_chunkData[3].rigidbody!.GetComponent<BoxCollider>()!.enabled);
        Assert.True(high.m_chunkData[1].rigidbody!.GetComponent<BoxCollider>()!.enabled);
        Assert.True(headquarters.Rbs[0].isKinematic);
        Assert.True(m_world.Manager.Progress.tutorialDone);

        // GameOverWin also ends a run that did not win the level. The event count, the current
        // level and EvilTowerDestroyed tell the two apart.
        m_world.Host.Await("the won game-over", 10f, () => m_world.Manager.GameState == GameState.GameOverWin);
        Assert.Equal(3.4, Time.timeAsDouble - exploded, 0.05);
        Assert.Equal(0, m_world.LevelCompleteEvents);
        Assert.Equal(0, GameProgressManager.CurrentLevel);
        Assert.False(m_world.Levels.EvilTowerDestroyed);
        Assert.Equal([10, 11, 12, 20], m_world.Destroyed.Order());
    }

    [Fact]
    public void OnlyTheFirstContactOfARunExplodesAndNothingExplodesBeforeTheRunsGameplay()
    {
        m_world.Explosion.DoCollision(Tags.GROUND);
        // True here goes with a contact that is still to come, not one that has happened: the menu
        // contact must not use up the run's explosion.
        Assert.True(m_world.Explosion._explodeOnce);
        Assert.Equal(rocketState.grounded, m_world.Controller.currentState);
        int explosions = 0;
        GameplayEvents.RocketExplosion += () => explosions++;
        m_world.StartRun();

        m_world.Explosion.DoCollision(Tags.GROUND);
        m_world.Explosion.DoCollision(Tags.EXPLOSIVE);

        Assert.Equal(1, explosions);
        // An explosive contact sets tutorialDone, as the first test shows, so false means the
        // second contact was ignored altogether.
        Assert.False(m_world.Manager.Progress.tutorialDone);
    }

    [Fact]
    public void AFlightIntoABuildingExplodesOnTheFirstContact()
    {
        // The contact comes from physics here, so the building has to stand in the path of the
        // free flight, near height 99.5.
        DestructibleObject building = BuildingFixture.Building(new Vector3(0f, 99.5f, 30f), [0f, 1f], firstId: 0);
        m_world.StartRunAndFly();

        m_world.Host.Await("the rocket to explode", 5f, () => m_world.Controller.currentState == rocketState.exploided);
        m_world.Host.RunFor(0.5f);

        Assert.True(building.m_hasExploded);
        Assert.NotEmpty(m_world.Destroyed);
        Assert.True(m_world.Levels.coinsGained > 0);
    }

    [Fact]
    public void AHeadquartersHitCollapsesItInSlowMotionPaysEveryPieceAndWinsTheLevel()
    {
        MainEvil headquarters = RocketWorld.Headquarters(new Vector3(0f, 0f, 40f), 6, 0);
        m_world.Host.Step();
        m_world.StartRun();
        // These ids also belong to headquarters pieces, which are numbered 0 to 5. All six pieces
        // must still be paid, and the win must empty the list.
        m_world.Destroyed.AddRange([3, 4]);
        // Level with the top piece, whose centre is at 0.5 + 5 = 5.5, and one unit in front of it.
        m_world.Rocket.transform.position = new Vector3(0f, 5.5f, 39f);
        float lowestScale = 1f;
        float lowestStep = 0.02f;

        m_world.Explosion.DoCollision(Tags.EVIL);
        Assert.True(m_world.Levels.EvilTowerDestroyed);
        // Stepped by hand so that the lowest time scale and fixed step are caught on the way. The
        // limit is in real time, as game time is slowed during the collapse.
        while (m_world.Manager.GameState != GameState.GameOverWin && Time.realtimeSinceStartup < 60f)
        {
            m_world.Host.Step();
            lowestScale = MathF.Min(lowestScale, Time.timeScale);
            lowestStep = MathF.Min(lowestStep, Time.fixedDeltaTime);
        }

        Assert.Equal(GameState.GameOverWin, m_world.Manager.GameState);
        Assert.Equal(0.1f, lowestScale, 3);
        // The fixed step shrinks with the time scale, 0.02 × 0.1 = 0.002, which keeps the number
        // of physics steps per frame about the same.
        Assert.Equal(0.002f, lowestStep, 4);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        Assert.Equal(6 * 8, m_world.Levels.coinsGained);
        Assert.All(headquarters.Rbs, body => Assert.False(body.isKinematic));
        Assert.Equal(1, m_world.LevelCompleteEvents);
        Assert.Equal(1, GameProgressManager.CurrentLevel);
        Assert.Empty(m_world.Destroyed);
    }

    [Fact]
    public void AHeadquartersContactThatFindsNoHeadquartersExplodesAsAnOrdinaryContact()
    {
        DestructibleObject building = BuildingFixture.Building(new Vector3(0f, 0.5f, 40f), [0f], firstId: 5);
        m_world.StartRun();
        m_world.Rocket.transform.position = new Vector3(0f, 0.5f, 40f);

        // The tag announces a headquarters, but none was built, so the contact must fall back to
        // the ordinary explosion and leave the time scale alone.
        m_world.Explosion.DoCollision(Tags.EVIL);

        m_world.Host.Await("the won game-over", 10f, () => m_world.Manager.GameState == GameState.GameOverWin);
        Assert.True(building.m_hasExploded);
        Assert.Equal([5], m_world.Destroyed);
        Assert.Equal(0, m_world.LevelCompleteEvents);
        Assert.False(m_world.Levels.EvilTowerDestroyed);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TimeRunsNormallyAgainWhenTheCollapseIsCutShort()
    {
        RocketWorld.Headquarters(new Vector3(0f, 0f, 40f), 3, 0);
        m_world.Host.Step();
        m_world.StartRun();
        m_world.Rocket.transform.position = new Vector3(0f, 1.5f, 39f);
        m_world.Explosion.DoCollision(Tags.EVIL);
        m_world.Host.Await("the collapse to slow time below 0.2", 10f, () => Time.timeScale < 0.2f);

        // Switching the rocket off in the middle of the slow motion must put back both time
        // settings, which are global and would otherwise slow whatever runs next.
        m_world.Rocket.SetActive(false);
        m_world.Host.RunFor(1f);

        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void WithTheDrillContactsExplodeWithoutEndingTheFlightUntilTheFuelIsOut()
    {
        DestructibleObject first = BuildingFixture.Building(new Vector3(0f, 99.5f, 25f), [0f, 1f], firstId: 0);
        // Directly behind the first building at the same height, so the rocket can reach it only
        // by flying on through the first.
        DestructibleObject second = BuildingFixture.Building(new Vector3(0f, 99.5f, 38f), [0f, 1f], firstId: 2);
        int explosions = 0;
        GameplayEvents.RocketExplosion += () => explosions++;
        GameplayEvents.SendActivateDrillSystemEvent();
        Assert.True(m_world.Explosion.m_drillSystemOn);
        // A trigger reports overlaps without being stopped by them, which lets the rocket pass
        // through what it hits.
        Assert.True(m_world.Rocket.GetComponent<CapsuleCollider>()!.isTrigger);
        Assert.StartsWith(m_world.Controller.m_drillModelTemplate!.name, m_world.Controller.CurrentModel!.name, StringComparison.Ordinal);

        m_world.StartRunAndFly();
        m_world.Host.Await("the second building to explode", 5f, () => second.m_hasExploded);

        Assert.True(first.m_hasExploded);
        // Drill contacts destroy buildings without raising RocketExplosion, so listeners to that
        // event do not hear of them.
        Assert.Equal(0, explosions);
        Assert.Equal(rocketState.flying, m_world.Controller.currentState);
        m_world.Host.Await("the drill to switch off", 5f, () => !m_world.Explosion.m_drillSystemOn);
        Assert.False(m_world.Rocket.GetComponent<CapsuleCollider>()!.isTrigger);
    }

    [Fact]
    public void ReturningToTheMenuEndsTheDrill()
    {
        GameplayEvents.SendActivateDrillSystemEvent();
        m_world.StartRun();
        m_world.Manager.OnLevelWin(true);

        m_world.Manager.GoToMenu();

        Assert.False(m_world.Explosion.m_drillSystemOn);
        Assert.False(m_world.Rocket.GetComponent<CapsuleCollider>()!.isTrigger);
    }
}
