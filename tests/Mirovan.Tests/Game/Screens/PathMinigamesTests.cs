/*
 * Runs the blimp, the coin snake and the rings from the built minigame content and checks their
 * payouts, coin values, placement and release order. Start grows a minigame's path, starts it and
 * steps one frame; tests that change path settings first fetch the minigame and call GeneratePath
 * themselves. Upgrade prices determine what is paid, so tests that need particular prices set them
 * before the path is generated, when coins get their values. Payments are read from the level
 * manager's counters, and gameplay events stand in for take-off and passed checkpoints where no
 * real flight is needed.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The blimp, the coin snake and the checkpoint rings of the main scene on open paths along +z from the origin.</summary>
[Collection("GameHost")]
public sealed class PathMinigamesTests : IDisposable
{
    private readonly MinigameHost m_run = new();
    /// <summary>
    /// Initialisers run in the order they are written: the host above has to exist and have
    /// registered the minigame content before this builds it.
    /// </summary>
    private readonly GameObject m_root = MinigameContent.Build();

    public PathMinigamesTests()
    {
        m_root.SetActive(true);
        foreach (PathMinigameBase minigame in m_root.GetComponentsInChildren<PathMinigameBase>(true))
        {
            minigame.transform.SetPositionAndRotation(Vector3.zero, Quaternion.identity);
            if (minigame is CoinsSnakeMinigame snake)
            {
                // Without an offset the snake's rings are centred on the path, so their positions
                // can be predicted; a test that wants them aside sets its own offset.
                snake.m_ringOffsetX = Vector2.zero;
                snake.m_ringOffsetY = Vector2.zero;
            }
        }
    }

    public void Dispose() => m_run.Dispose();

    private LevelManager Levels => m_run.Levels;

    /// <summary>The blimp pays the three prices' sum times the multiplier, halves to even, once however long the rocket stays in it.</summary>
    [Theory]
    [InlineData(40L, 55L, 30L, 1.5f, 188L)]
    [InlineData(40L, 55L, 30L, 0.5f, 62L)]
    [InlineData(40L, 55L, 30L, 1f, 125L)]
    [InlineData(40L, 55L, 30L, -2f, 0L)]
    [InlineData(long.MaxValue, long.MaxValue, 1L, 1f, long.MaxValue)]
    public void RammingTheBlimpPaysOnce(long explosion, long fuel, long offline, float multiplier, long paid)
    {
        // The default prices sum to 125: times 1.5 is 187.5, paid as 188, and times 0.5 is 62.5,
        // paid as 62. A negative product pays 0, and a sum beyond the range of long pays
        // long.MaxValue instead of wrapping round.
        m_run.SetCosts(explosion, fuel, offline);
        BlimpMinigame blimp = Start<BlimpMinigame>();
        blimp.m_blimpMultiplier = multiplier;
        GameObject rocket = MinigameHost.Rocket(blimp.m_blimp!.position);

        m_run.Host.RunFor(0.5f);

        Assert.Equal((paid, paid), (Levels.coinsPerMinigames, Levels.coinsGained));
        Assert.False(blimp.m_blimp.gameObject.activeSelf);
        Assert.Single(EngineObject.FindObjectsOfType<Mirovan.Engine.Rendering.ParticleSystem>());
        // The rocket is moved and given another half second, to show that further movement around
        // the spent blimp adds nothing to the coins.
        rocket.transform.position += Vector3.up;
        m_run.Host.RunFor(0.5f);
        Assert.Equal(paid, Levels.coinsGained);
    }

    [Fact]
    public void TheBlimpWaitsAtThePathStartUntilTheRocketFliesThenDriftsAlongItAndHaltsAtItsEnd()
    {
        BlimpMinigame blimp = Start<BlimpMinigame>();
        blimp.m_blimpSpeed = 4f;
        m_run.Host.RunFor(1f);
        Assert.Equal(Vector3.zero, blimp.m_blimp!.position);

        GameplayEvents.SendRocketStartsFlyingEvent();
        m_run.Host.RunFor(2f);
        // Two seconds at speed 4 make 8; the margin of 0.5 leaves room for frame timing.
        Assert.InRange(blimp.m_blimp.position.z, 7.5f, 8.5f);
        m_run.Host.RunFor(10f);

        // The comparison is exact because the blimp stops on the path's last point instead of
        // overshooting it; progress is a fraction that ends at 1.
        Assert.Equal(new Vector3(0f, 0f, MinigameContent.PATH_DISTANCE), blimp.m_blimp.position);
        Assert.Equal(1f, blimp.m_progress);
    }

    /// <summary>
    /// The coins share the highest price out in ring order: 3 rings of 8 plus 3 centre coins (27) and a highest
    /// price of 100 make 19 coins of 4 and 8 of 3; a price below the count leaves the later coins at 0.
    /// </summary>
    [Theory]
    [InlineData(100L, 4f, 19, 4, 3)]
    [InlineData(40L, 4f, 13, 2, 1)]
    [InlineData(5L, 4f, 5, 1, 0)]
    [InlineData(3_000_000_000_000L, 0f, 0, int.MaxValue, int.MaxValue)]
    public void TheCoinSnakeSharesTheHighestPriceOutAmongItsCoins(long highest, float pathDistance, int richer, int richValue, int value)
    {
        // The first price is the largest of the three, so it is the one shared out. Over 27 coins,
        // 40 gives 1 each with 13 left over, so the first 13 coins are worth 2. Three trillion
        // over the 9 coins of a single ring exceeds an int, so those values stop at int.MaxValue.
        m_run.SetCosts(highest, 1, highest / 2);
        CoinsSnakeMinigame snake = Minigame<CoinsSnakeMinigame>();
        snake.m_pathDistance = pathDistance;
        snake.m_waypointSeparation = 2f;

        snake.GeneratePath();

        int[] values = [.. snake.m_ringObjs.SelectMany(ring => ring.GetComponentsInChildren<CoinCollectible>(true)).Select(coin => coin.Value)];
        // One ring per waypoint, the start included, and 9 coins per ring: distance 4 at
        // separation 2 gives 3 rings and 27 coins, distance 0 gives one ring and 9.
        Assert.Equal(((int)(pathDistance / 2f) + 1) * 9, values.Length);
        Assert.Equal([.. Enumerable.Repeat(richValue, richer), .. Enumerable.Repeat(value, values.Length - richer)], values);
        Assert.All(snake.m_ringObjs, ring => Assert.Equal(CoinsSnakeMinigame.RING_NAME, ring.name));
    }

    [Fact]
    public void ARingAcrossThePathHoldsItsCoinsOnACircleAndASpotInsideTheLevelGetsNoRing()
    {
        CoinsSnakeMinigame snake = Minigame<CoinsSnakeMinigame>();
        snake.m_pathDistance = 6f;
        snake.m_waypointSeparation = 2f;
        snake.m_ringOffsetX = new Vector2(3f, 3f);
        // The box sits where the third ring would go, at offset 3 beside the waypoint at z = 4,
        // but clear of the path along x = 0. The path therefore keeps its four waypoints and only
        // that ring is left out.
        MinigameHost.Wall(new Vector3(3f, 0f, 4f), new Vector3(0.5f, 0.5f, 0.5f));
        m_run.Host.Step();

        snake.GeneratePath();

        Assert.Equal(4, snake.m_waypoints.Count);
        Assert.Equal([0f, 2f, 6f], snake.m_ringObjs.Select(ring => ring.transform.position.z));
        Assert.All(snake.m_ringObjs, ring => Assert.Equal(3f, ring.transform.position.x));
        Transform[] coins = [.. snake.m_ringObjs[0].GetComponentsInChildren<CoinCollectible>(true).Select(coin => coin.transform)];
        Assert.Equal(9, coins.Length);
        Assert.All(coins[..8], coin => Assert.Equal(MinigameContent.WAYPOINT_RADIUS, coin.localPosition.magnitude, 4));
        Assert.All(coins[..8], coin => Assert.Equal(0f, coin.position.z, 4));
        Assert.Equal(new Vector3(3f + MinigameContent.WAYPOINT_RADIUS, 0f, 0f), coins[0].position);
        Assert.Equal(Vector3.zero, coins[8].localPosition);

        // Generating again replaces the rings rather than adding to them. The count is taken after
        // a step and must be 3 rings, not 6.
        snake.GeneratePath();
        m_run.Host.Step();
        Assert.Equal(3, snake.GetComponentsInChildren<CoinCollectible>(true).Length / 9);
    }

    [Fact]
    public void TheRingsAreReleasedStrictlyInOrderAndTheirCoinsFlyToTheRocketAndPay()
    {
        // The highest price of 60 is shared among 11 rings of 8, so the first 60 of the 88 coins
        // are worth 1 and the rest 0. That is why ring 0 pays 8 and the total stops at 60.
        m_run.SetCosts(60, 1, 1);
        // The rocket waits 30 above the path, so coins can only pay by flying to it, not by lying
        // in its way.
        GameObject rocket = MinigameHost.Rocket(new Vector3(0f, 30f, 0f));
        RingsMinigame rings = Start<RingsMinigame>();
        Assert.Equal(11, rings.m_checkPoints.Count);
        Assert.Equal([true, .. Enumerable.Repeat(false, 10)], rings.m_checkPoints.Select(point => point.activeSelf));
        Assert.All(rings.m_ringObjs, ring => Assert.False(ring.activeSelf));
        Assert.Equal(MinigameContent.WAYPOINT_SEPARATION * 2 + RingsMinigame.COINS_RING_OFFSET_FROM_CHECKPOINT, rings.m_ringObjs[2].transform.position.z, 4);
        Assert.Equal(88, rings.GetComponentsInChildren<CoinCollectible>(true).Length);

        // Checkpoint 5 is reported, yet ring 0 is released: a report advances the sequence by one,
        // whichever checkpoint it names.
        GameplayEvents.SendCheckPointReachedEvent(rings.m_checkPoints[5].GetComponent<CheckPoint>()!);

        Assert.Equal(1, rings.m_activeRingIdx);
        Assert.True(rings.m_ringObjs[0].activeSelf);
        Assert.False(rings.m_ringObjs[5].activeSelf);
        Assert.True(rings.m_checkPoints[1].activeSelf);
        m_run.Host.RunFor(0.4f);
        Assert.Equal(0, Levels.coinsGained);
        m_run.WaitFor(() => rings.m_ringObjs[0].GetComponentsInChildren<CoinCollectible>(true).Length == 0, 1f, "ring 0's coins to reach the rocket");
        Assert.Equal(8, Levels.coinsPerMinigames);
        Assert.All(rings.m_ringObjs.Skip(1), ring => Assert.Equal(8, ring.GetComponentsInChildren<CoinCollectible>(true).Length));

        // Eleven more reports for the ten rings left: the surplus one must leave the index at 11
        // instead of running past the end.
        for (int i = 1; i < 12; i++)
        {
            GameplayEvents.SendCheckPointReachedEvent(rings.m_checkPoints[0].GetComponent<CheckPoint>()!);
        }

        m_run.Host.RunFor(1.5f);
        Assert.Equal(11, rings.m_activeRingIdx);
        Assert.Equal(60, Levels.coinsPerMinigames);
        Assert.True(rocket.IsAlive);
    }

    /// <summary>A path handed over replaces the old path's content: its rings, checkpoints and released-ring count go with it.</summary>
    [Fact]
    public void AGivenPathReplacesTheContentOfTheOldOne()
    {
        m_run.SetCosts(60, 1, 1);
        RingsMinigame rings = Start<RingsMinigame>();
        // One ring is released beforehand, so the index of 0 expected after SetPath proves a reset
        // and not merely an untouched start value.
        GameplayEvents.SendCheckPointReachedEvent(rings.m_checkPoints[0].GetComponent<CheckPoint>()!);

        // The new path lies at x = 10, away from the old one at x = 0, so a coin left over from
        // the old content would fail the range check on x.
        rings.SetPath([
            new Waypoint(new Vector3(10f, 0f, 0f), Vector3.forward),
            new Waypoint(new Vector3(10f, 0f, 2f), Vector3.forward),
            new Waypoint(new Vector3(10f, 0f, 4f), Vector3.forward)]);
        m_run.Host.Step();

        Assert.Equal((3, 3, 0), (rings.m_ringObjs.Count, rings.m_checkPoints.Count, rings.m_activeRingIdx));
        Assert.Equal([true, false, false], rings.m_checkPoints.Select(point => point.activeSelf));
        CoinCollectible[] coins = rings.GetComponentsInChildren<CoinCollectible>(true);
        Assert.Equal(24, coins.Length);
        // The price is shared out afresh over the new coins: 60 over 24 is 2 each with 12 left
        // over, so 12 coins of 3 and 12 of 2.
        Assert.Equal(60, coins.Sum(coin => coin.Value));
        Assert.All(coins, coin => Assert.InRange(coin.transform.position.x, 8f, 12f));
    }

    [Fact]
    public void ACheckpointFlownThroughTwiceReportsOnceAndFadesAway()
    {
        RingsMinigame rings = Start<RingsMinigame>();
        CheckPoint first = rings.m_checkPoints[0].GetComponent<CheckPoint>()!;
        var reached = new List<CheckPoint>();
        GameplayEvents.CheckPointReached += reached.Add;
        GameObject rocket = MinigameHost.Rocket(new Vector3(0f, 0f, -1f));

        // The rocket enters the checkpoint at z = 0 twice and leaves it after each entry, with two
        // frames per position so that contacts are noticed.
        foreach (float z in new[] { -1f, 0f, -1f, 0f, -1f })
        {
            rocket.transform.position = new Vector3(0f, 0f, z);
            m_run.Host.StepFrames(2);
        }

        Assert.Equal([first], reached);
        Assert.True(first.m_isDying);
        Assert.False(first.GetComponent<Mirovan.Engine.Physics.Collider>()!.enabled);
        Assert.True(rings.m_checkPoints[1].activeSelf);
        Assert.True(rings.m_ringObjs[0].activeSelf);
        Mirovan.Engine.Rendering.MeshRenderer renderer = first.GetComponent<Mirovan.Engine.Rendering.MeshRenderer>()!;
        Assert.True(renderer.HasOwnMaterial());
        Assert.InRange(renderer.material!.color.a, 0f, 0.99f);
        // The fade works on the checkpoint's own material. Fading the shared one would also turn
        // the loaded template transparent, and with it the checkpoints built from it later.
        Assert.Equal(1f, Resources.Load<GameObject>(MinigameContent.CHECKPOINT_PATH)!.GetComponent<Mirovan.Engine.Rendering.MeshRenderer>()!.sharedMaterial!.color.a);
        m_run.WaitFor(() => !first.IsAlive, CheckPoint.DYING_TIME + 0.1f, "the passed checkpoint to go");
    }

    [Fact]
    public void ACoinAlreadyBeingGatheredIgnoresASecondPullAndPaysOnce()
    {
        CoinsSnakeMinigame snake = Start<CoinsSnakeMinigame>();
        CoinCollectible coin = snake.m_ringObjs[0].GetComponentInChildren<CoinCollectible>()!;
        coin.Value = 7;
        var near = new GameObject("Near");
        var far = new GameObject("Far");
        far.transform.position = new Vector3(0f, 50f, 0f);

        coin.StartGathering(near.transform, 0f);
        // The second pull comes before any frame has passed and names another target; the coin
        // must still pay 7, not 14.
        coin.StartGathering(far.transform, 0f);
        m_run.WaitFor(() => !coin.IsAlive, 1f, "the coin to be collected");

        Assert.Equal(7, Levels.coinsPerMinigames);
    }

    [Fact]
    public void TheRocketsMagnetPullsInTheCoinsItFliesPastWithoutTheCoinsTouchingItsFlight()
    {
        GameObject rocket = RocketContent.Build(new Vector3(0f, 0f, -3f), Vector3.zero);
        rocket.SetActive(true);
        m_run.Host.Step();
        Mirovan.Engine.Physics.Rigidbody body = rocket.GetComponent<Mirovan.Engine.Physics.Rigidbody>()!;
        body.isKinematic = false;
        var velocity = new Vector3(0f, 0f, 10f);
        body.velocity = velocity;
        CoinsSnakeMinigame snake = Start<CoinsSnakeMinigame>();
        Assert.Equal(99, snake.GetComponentsInChildren<CoinCollectible>(true).Length);

        m_run.WaitFor(() => rocket.transform.position.z > MinigameContent.PATH_DISTANCE + 3f, 3f, "the rocket to fly past the coins");
        // The extra second lets coins still on their way to the rocket arrive before they are
        // counted.
        m_run.Host.RunFor(1f);

        Assert.Empty(snake.GetComponentsInChildren<CoinCollectible>(true));
        // This is the highest of the host's default prices (40, 55 and 30), paid in full because
        // none of the 99 coins was missed.
        Assert.Equal(55, Levels.coinsPerMinigames);
        // Exact equality shows that no coin pushed or slowed the body while it flew through them.
        Assert.Equal(velocity, body.velocity);
        Assert.Equal((0f, 0f), (rocket.transform.position.x, rocket.transform.position.y));
    }

    /// <summary>
    /// GetComponentsInChildren also returns types derived from T, so the exact type is compared to
    /// avoid picking up a different minigame.
    /// </summary>
    private T Minigame<T>()
        where T : PathMinigameBase => m_root.GetComponentsInChildren<T>(true).First(minigame => minigame.GetType() == typeof(T));

    private T Start<T>()
        where T : PathMinigameBase
    {
        T minigame = Minigame<T>();
        // The path comes first because it creates the content that StartMinigame sets going. No
        // take-off event is sent, so a test that needs the rocket flying sends it itself.
        minigame.GeneratePath();
        minigame.StartMinigame();
        m_run.Host.Step();
        return minigame;
    }
}
