/*
 * Flies the rocket through simulated frames and checks launch, speed, boost, steering, height
 * limits, falling, the return to the menu, model swaps and the tutorial hint. RocketWorld builds
 * the scene; StartRunAndFly brings it to the flying state, and the tests then advance time with
 * RunFor, Step or Await and feed a scripted finger. Fuel drains in flight, so a test that needs a
 * longer flight fills it by hand. The steering tests switch the level off instead and call the
 * turning methods directly.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;

using VLGameplay;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class RocketFlightTests : IDisposable
{
    /// <summary>
    /// Not readonly: tests that need a world without ground dispose this one and put another in its
    /// place, which Dispose then releases.
    /// </summary>
    private RocketWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void TheLaunchWaitsOnTheLaunchCameraThenRisesToTheLaunchPointAndFlies()
    {
        double start = m_world.StartRunAndFly();

        Assert.Equal(0.75, m_world.Launched!.Value - start, 0.04);
        // The climb takes 1.5 seconds and starts only when the 0.75 seconds on the launch camera
        // are over, so both are counted from the start.
        Assert.Equal(0.75 + 1.5, m_world.StartedFlying!.Value - start, 0.04);
        Assert.True(Vector3.Distance(new Vector3(0f, 100f, 15f), m_world.Rocket.transform.position) < 0.3f);
        Assert.True(Quaternion.Angle(Quaternion.identity, m_world.Rocket.transform.rotation) < 0.5f);
        Assert.Equal(CameraType.Run_01, CameraManager.instance!.currentCameraType);
    }

    [Fact]
    public void TheRocketFliesAlongItsNoseAtTheBaseSpeedTimesTheBoostFactor()
    {
        m_world.Fuel.currentEnergyLeft = 100f;
        m_world.StartRunAndFly();
        // Filled again because the run's start and the launch may change the amount, and the
        // flight below lasts over four seconds.
        m_world.Fuel.currentEnergyLeft = 100f;
        m_world.Host.RunFor(0.2f);
        Assert.Equal(10f, m_world.Body.velocity.magnitude, 3);
        Assert.True(Vector3.Angle(Vector3.forward, m_world.Body.velocity) < 0.1f);

        GameplayEvents.SendActivateBoostEvent();
        m_world.Host.RunFor(0.2f);
        Assert.Equal(20f, m_world.Body.velocity.magnitude, 3);
        // Together with the step before, 4.2 seconds pass since the boost began, enough for it to
        // end and the speed to drop back from 20 to 10.
        m_world.Host.RunFor(4f);

        Assert.Equal(10f, m_world.Body.velocity.magnitude, 3);
    }

    [Fact]
    public void FuelRunningOutDuringABoostKeepsTheBoostedFlightUntilTheBoostEnds()
    {
        // Fuel is deliberately not topped up here, so that it runs out while the boost is still
        // on.
        m_world.StartRunAndFly();
        GameplayEvents.SendActivateBoostEvent();
        m_world.Host.RunFor(3.5f);
        Assert.Equal(0f, m_world.Fuel.currentEnergyLeft);
        Assert.Equal(rocketState.flying, m_world.Controller.currentState);

        // 4.1 seconds after the boost began it is over, and with an empty tank the rocket now
        // falls.
        m_world.Host.RunFor(0.6f);

        Assert.Equal(rocketState.falling, m_world.Controller.currentState);
    }

    [Fact]
    public void SteeringTurnsByTheSensitivityAlongTheDragAndAStillFingerTurnsNothing()
    {
        m_world.Fuel.currentEnergyLeft = 100f;
        m_world.StartRunAndFly();
        m_world.Fuel.currentEnergyLeft = 100f;
        InputScript finger = InputSystem.Of(m_world.Host).script;
        finger.Press(0, 500f, 900f);
        m_world.Host.StepFrames(2);
        Vector3 before = m_world.Rocket.transform.eulerAngles;

        for (int i = 1; i <= 30; i++)
        {
            finger.Move(0, 500f + i, 900f);
            m_world.Host.Step();
        }

        // DeltaAngle gives the short way round, so a heading that passes 360 still compares
        // correctly.
        float turned = MathX.DeltaAngle(before.y, m_world.Rocket.transform.eulerAngles.y);
        // The drag lasts 30 frames, yet the rocket turns in 25 steps of 1.2 degrees, 30 in all:
        // steering goes by its own steps and not by frames.
        Assert.Equal(25 * 1.2f, turned, 1);
        Assert.Equal(0f, MathX.DeltaAngle(before.x, m_world.Rocket.transform.eulerAngles.x), 3);
        float held = m_world.Rocket.transform.eulerAngles.y;
        // The finger stays down without moving, which must not repeat the last turn.
        finger.Wait(30);
        m_world.Host.StepFrames(30);

        Assert.Equal(held, m_world.Rocket.transform.eulerAngles.y, 3);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void AFlyingRocketStaysBetweenTheGroundLevelAndOneHundredFifty(float dragY)
    {
        m_world.Dispose();
        // Without ground there is nothing to hit, so the lower limit of 0 is kept by the flight
        // code alone.
        m_world = new RocketWorld(ground: false);
        m_world.StartRunAndFly();
        InputScript finger = InputSystem.Of(m_world.Host).script;
        finger.Press(0, 500f, 900f);
        float y = 900f;
        for (int frame = 0; frame < 900; frame++)
        {
            // Refilled before each frame, since an empty tank would turn the flight into a fall
            // and lift the height limits.
            m_world.Fuel.currentEnergyLeft = 100f;
            y += dragY;
            finger.Move(0, 500f, y);
            m_world.Host.Step();
            Assert.InRange(m_world.Rocket.transform.position.y, 0f, 150f);
        }

        // Being in range is not enough: 900 frames of drag must also have brought the rocket right
        // up to the limit.
        Assert.Equal(dragY > 0 ? 150f : 0f, m_world.Rocket.transform.position.y, 3);
    }

    [Fact]
    public void NothingMovesTheRocketWhileNoLevelIsInProgress()
    {
        m_world.Levels.LevelInProgress = false;
        // The state is set by hand, without a launch, so only the missing level can hold the
        // rocket still.
        m_world.Controller.currentState = rocketState.flying;
        m_world.Body.isKinematic = false;
        m_world.Host.RunFor(0.5f);

        Assert.Equal(RocketWorld.s_start, m_world.Rocket.transform.position);
        Assert.Equal(rocketState.flying, m_world.Controller.currentState);

        m_world.Levels.LevelInProgress = true;
        m_world.Host.RunFor(0.5f);
        // At the base speed of 10, half a second covers about 5 units; 4 leaves room for the first
        // steps.
        Assert.True(m_world.Rocket.transform.position.z > 4f);
    }

    [Fact]
    public void AFallingRocketThatLeavesTheWorldCountsAsAGroundContact()
    {
        m_world.Dispose();
        m_world = new RocketWorld(ground: false);
        m_world.StartRunAndFly();
        // No fuel is added, so the rocket runs dry and falls. With no ground below, passing the
        // height limit is what must end the run.
        m_world.Host.Await("the fall to end the run won", 60f, () => m_world.Manager.GameState == GameState.GameOverWin);

        Assert.True(m_world.Rocket.transform.position.y < PlayerControllerTransformMovement.FALL_LIMIT_HEIGHT + 1f);
        Assert.Equal(rocketState.exploided, m_world.Controller.currentState);
    }

    [Fact]
    public void BackInTheMenuTheRocketStandsOnItsStartPose()
    {
        m_world.StartRunAndFly();
        m_world.Host.RunFor(1f);

        m_world.Manager.GoToMenu();

        // Checked without stepping a frame after GoToMenu, so the reset has to happen within that
        // call.
        Assert.Equal(RocketWorld.s_start, m_world.Rocket.transform.position);
        Assert.Equal(rocketState.grounded, m_world.Controller.currentState);
        Assert.True(m_world.Body.isKinematic);
        Assert.Equal(Vector3.zero, m_world.Body.velocity);
    }

    [Fact]
    public void AnEquippedCosmeticSwapsInItsModelAndPutsTheRocketBackOnItsPad()
    {
        GameObject gold = Templates.Create("RocketGold");
        gold.AddComponent<PlayerCharacter>();
        var classic = new CosmeticData { clientID = "classic", gameObject = Resources.Load<GameObject>(RocketContent.DEFAULT_MODEL_PATH) };
        CosmeticManager catalogue = CosmeticManager.Instance!;
        catalogue.m_cosmetics = [classic, new CosmeticData { clientID = "gold", gameObject = gold }];
        catalogue.m_defaultCosmetic = classic;
        // Moved off its pad first, so that the return to the start position can be seen.
        m_world.Rocket.transform.position = new Vector3(4f, 20f, 9f);

        UnlockManager.SendCosmeticEquippedEvent("gold");
        // Only the start of the name is compared, because the model in use may be a copy with
        // something added to its name.
        Assert.StartsWith("RocketGold", m_world.Controller.CurrentModel!.name, StringComparison.Ordinal);
        Assert.Same(m_world.Controller.CurrentModel.GetComponent<PlayerCharacter>(), m_world.Controller.PlayerCharacter);
        Assert.Equal(RocketWorld.s_start, m_world.Rocket.transform.position);

        GameplayEvents.SendActivateDrillSystemEvent();
        Assert.StartsWith("RocketDrill", m_world.Controller.CurrentModel!.name, StringComparison.Ordinal);
        // Hiding comes before equipping here, to show that a newly equipped model is visible
        // again.
        m_world.Controller.HidePlayer();
        m_world.Controller.EquipCosmetic("gold");
        Assert.StartsWith("RocketGold", m_world.Controller.CurrentModel!.name, StringComparison.Ordinal);
        Assert.True(m_world.Controller.CurrentModel.activeSelf);

        // An id that is not in the catalogue falls back to the default cosmetic and does not keep
        // the gold one.
        m_world.Controller.EquipCosmetic("not in the catalogue");
        Assert.StartsWith("RocketDefault", m_world.Controller.CurrentModel!.name, StringComparison.Ordinal);
        // A frame passes before the count, which includes inactive objects, so that replaced
        // models have had time to go.
        m_world.Host.Step();
        Assert.Single(m_world.Rocket.GetComponentsInChildren<PlayerCharacter>(true));
    }

    [Fact]
    public void DuringTheTutorialFlightHoldingTheFingerForOneAndAHalfSecondsHidesTheHintOnce()
    {
        int shown = 0;
        var hidden = new List<double>();
        GameplayEvents.ShowTutorial += () => shown++;
        GameplayEvents.HideTutorial += () => hidden.Add(Time.timeAsDouble);
        m_world.Fuel.currentEnergyLeft = 100f;
        m_world.StartRunAndFly();
        m_world.Fuel.currentEnergyLeft = 100f;
        Assert.Equal(1, shown);
        InputScript finger = InputSystem.Of(m_world.Host).script;
        finger.Press(0, 500f, 900f);
        m_world.Host.Step();
        double pressed = Time.timeAsDouble;

        finger.Wait(180);
        m_world.Host.StepFrames(180);

        // The finger stays down for 180 frames, well after the hint goes, so a second notice would
        // show up here.
        double only = Assert.Single(hidden);
        Assert.Equal(1.5 + 0.15, only - pressed, 0.05);
    }

    /// <summary>
    /// Steering steps by the alternative rule (or the player object's) at 2 degrees a step, the pointer moving
    /// (dx, dy) pixels before each step, from a start pose after a first step that only records the pointer.
    /// </summary>
    public static TheoryData<string, bool, rocketState, float[], float, float, int, float[]> Steering => new()
    {
        { "dragging down takes the nose to 90", true, rocketState.flying, [80f, 0f, 0f], 0f, -1f, 10, [90f, 0f, 0f] },
        { "the player object's steering stops at 89", false, rocketState.flying, [80f, 0f, 0f], 0f, -1f, 10, [89f, 0f, 0f] },
        { "dragging up stops at 90 above (270)", true, rocketState.flying, [280f, 0f, 0f], 0f, 1f, 10, [270f, 0f, 0f] },
        { "dragging right turns right within the yaw limit", true, rocketState.flying, [0f, 40f, 0f], 1f, 0f, 5, [0f, 45f, 0f] },
        { "a falling rocket only turns sideways and levels its roll", true, rocketState.falling, [30f, 10f, 25f], 3f, -3f, 3, [30f, 10f + (6f * 0.70710677f), 0f] },
        { "a still pointer turns nothing but levels the roll", true, rocketState.flying, [20f, 5f, 15f], 0f, 0f, 4, [20f, 5f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void RotateRocketSteersByTheDragWithPitchLimitsOfNinetyDegrees(string name, bool rotateRocket, rocketState state, float[] start,
        float dx, float dy, int steps, float[] expected)
    {
        // With no level in progress the flight code does not steer, so the only turns are the
        // calls made below.
        m_world.Levels.LevelInProgress = false;
        PlayerControllerTransformMovement controller = m_world.Controller;
        AbstractPlayer player = controller.player!;
        // The player object's factor also sets the step of RotateRocket, so both ways of steering
        // turn 2 degrees at a time.
        player.rotateMul = 2f;
        InputScript finger = InputSystem.Of(m_world.Host).script;
        var pointer = new Vector2(500f, 900f);
        finger.Press(0, pointer.x, pointer.y);
        m_world.Host.Step();
        Action steer = rotateRocket ? controller.RotateRocket : player.RotatePlayer;
        // This first call only records where the pointer is. The start pose is set after it, so
        // nothing it does to the rotation can leak into the result.
        steer();
        controller.currentState = state;
        controller.transform.eulerAngles = new Vector3(start[0], start[1], start[2]);

        // Ten steps of 2 degrees from a pitch of 80 would reach 100 and stop at 90; five from a
        // yaw of 40 would reach 50 and stop at 45. A diagonal drag is scaled to length one, so
        // three falling steps turn 6 × 0.7071, about 4.24 degrees.
        for (int i = 0; i < steps; i++)
        {
            pointer += new Vector2(dx, dy);
            finger.Move(0, pointer.x, pointer.y);
            m_world.Host.Step();
            steer();
        }

        Vector3 euler = controller.transform.eulerAngles;
        Assert.True(MathF.Abs(MathX.DeltaAngle(expected[0], euler.x)) < 0.05f, $"{name}: pitch {euler.x}");
        // With the nose straight up or down, yaw and roll turn about the same axis and their split
        // is arbitrary, so they are compared only below 89.5 degrees. The case that stops at 89 is
        // still checked in full.
        if (MathF.Abs(MathX.DeltaAngle(0f, expected[0])) < 89.5f)
        {
            Assert.True(MathF.Abs(MathX.DeltaAngle(expected[1], euler.y)) < 0.05f, $"{name}: yaw {euler.y}");
            Assert.True(MathF.Abs(MathX.DeltaAngle(expected[2], euler.z)) < 0.05f, $"{name}: roll {euler.z}");
        }
    }

    [Fact]
    public void RotateRocketMeasuresTheDragFromItsOwnLastPointerNotThePlayerObjects()
    {
        m_world.Levels.LevelInProgress = false;
        PlayerControllerTransformMovement controller = m_world.Controller;
        AbstractPlayer player = controller.player!;
        player.rotateMul = 2f;
        InputScript finger = InputSystem.Of(m_world.Host).script;
        finger.Press(0, 300f, 400f);
        m_world.Host.Step();
        // Tells the player object that the pointer has not moved, so its own steering turns
        // nothing, while RotateRocket keeps a separate record.
        player.prevPointerPos = new Vector2(300f, 400f);
        controller.transform.eulerAngles = Vector3.zero;

        player.RotatePlayer();
        Assert.Equal(Vector3.zero, controller.transform.eulerAngles);
        controller.RotateRocket();
        Vector3 first = controller.transform.eulerAngles;
        controller.RotateRocket();

        // RotateRocket's own record still stands at the origin, so it sees a drag of (300, 400).
        // That is 500 long, with direction (0.6, 0.8), and at 2 degrees a step the pitch goes up
        // 1.6 to 358.4 and the yaw right by 1.2.
        Assert.Equal(360f - (2f * 0.8f), first.x, 3);
        Assert.Equal(2f * 0.6f, first.y, 3);
        Assert.True(Vector3.Distance(first, controller.transform.eulerAngles) < 0.001f, "a second step without a pointer move turned the rocket");
    }
}
