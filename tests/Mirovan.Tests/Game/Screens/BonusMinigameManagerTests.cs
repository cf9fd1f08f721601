/*
 * Sends the events of start screens, rocket launches and game overs to a manager built by
 * MinigameContent.Build, then checks which minigame child is active. m_runsToLaunchMinigame counts
 * the runs left until the next minigame: a game over takes one off, and a start event at 0 puts a
 * minigame on. UpdateSettings changes what the manager reads from the host's document, while
 * PlayRuns and ActiveMinigame turn what happened into letters and names that can be compared.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The manager of the main scene with its three minigames, driven by start-screen showings and gameplay-screen removals.</summary>
[Collection("GameHost")]
public sealed class BonusMinigameManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the content is
    /// built and activated. It also owns the document that UpdateSettings writes to.
    /// </summary>
    private readonly MinigameHost m_run = new();
    private readonly BonusMinigameManager m_manager;

    public BonusMinigameManagerTests()
    {
        GameObject root = MinigameContent.Build();
        root.SetActive(true);
        m_manager = root.GetComponent<BonusMinigameManager>()!;
    }

    public void Dispose() => m_run.Dispose();

    /// <summary>
    /// Runs after new settings, one letter a run: "-" for none, else the first letter of the minigame it carried
    /// (B blimp, R rings, C coins). The first minigame comes on run draw + 1, the next ones every draw runs.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new[] { "Blimp", "Rings", "Coins" }, true, "--B-R-C-B-R")]
    [InlineData(1, 1, new[] { "rings", "Blimp", "Coins", "BLIMP" }, false, "-RBBRBBR")]
    [InlineData(3, 3, new[] { "Coins" }, true, "---C--C--C")]
    [InlineData(0, 0, new[] { "Blimp", "Rings" }, true, "B------")]
    [InlineData(1, 1, new[] { "Zeppelin" }, true, "-----")]
    public void TheSettingsOrderIsPlayedEveryDrawnNumberOfRuns(int min, int max, string[] order, bool coinsOn, string expected)
    {
        // Equal bounds make the draw certain. With draw 1, the order rings, Blimp, Coins, BLIMP
        // and coins off, the result is "-RBBRBBR": names match in any case, Coins drops out, the
        // repeated Blimp keeps a turn of its own and the order wraps around. Draw 0 plays on the
        // first run and not again in the seven, and an unknown name does not play.
        UpdateSettings(new GameSettings.MinigameSettings
        {
            bonusAppearsEveryxLevelsMin = min,
            bonusAppearsEveryxLevelsMax = max,
            bonusContentOrder = order,
            coinsOn = coinsOn,
        });

        Assert.Equal(expected, PlayRuns(expected.Length));
    }

    [Fact]
    public void WithoutSettingsTheChildrenPlayInTheirOrderAfterTheEditorRangeAndTheNameStaysAfterItsRun()
    {
        // A count of 1 lets the first run pass without a minigame; its game over brings the count
        // to 0 and the second run gets the blimp.
        m_manager.m_runsToLaunchMinigame = 1;
        Assert.Equal(string.Empty, m_manager.GetCurrentMinigameName());

        string runs = PlayRuns(2);

        Assert.Equal("-B", runs);
        // The next count comes from a range, so only its bounds can be checked here.
        Assert.InRange(m_manager.m_runsToLaunchMinigame, 0, 3);
        Assert.Equal(BonusMinigameManager.MINIGAMES_BLIMP, m_manager.GetCurrentMinigameName());
        Assert.Equal(["Blimp", "Rings", "Coins"], m_manager.m_minigames.Select(minigame => minigame.name));
    }

    [Fact]
    public void AMinigameIsShownFromTheStartScreenUntilTheGameplayScreenGoesAndASecondShowingMovesOnToTheNext()
    {
        m_manager.m_runsToLaunchMinigame = 0;

        GameplayEvents.SendGameStartedEvent();
        Assert.Equal("Blimp", ActiveMinigame());
        // No game over lies between the two showings, so the blimp is swapped for the rings while
        // the count stays at 0. The game over below is what switches the minigame off.
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal("Rings", ActiveMinigame());
        Assert.Equal(0, m_manager.m_runsToLaunchMinigame);

        GameplayEvents.SendGameOverEvent();
        Assert.Null(ActiveMinigame());
        Assert.Equal("Rings", m_manager.GetCurrentMinigameName());
    }

    [Fact]
    public void AStartScreenShownBeforeTheLaunchedRunsGameplayScreenGoesCountsAfterIt()
    {
        UpdateSettings(new GameSettings.MinigameSettings { bonusAppearsEveryxLevelsMin = 1, bonusAppearsEveryxLevelsMax = 1 });
        GameplayEvents.SendGameStartedEvent();
        GameplayEvents.SendRocketLaunchedEvent();
        // Once the rocket is launched, a start event is held back until the game over. That game
        // over first takes the count from 1 to 0, and only then does the held showing put the
        // blimp on.
        GameplayEvents.SendGameStartedEvent();
        Assert.Null(ActiveMinigame());

        GameplayEvents.SendGameOverEvent();
        Assert.Equal("Blimp", ActiveMinigame());
        GameplayEvents.SendRocketLaunchedEvent();
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal("Blimp", ActiveMinigame());

        GameplayEvents.SendGameOverEvent();

        // The blimp's own game over draws 1 again and counts it down to 0 at once, so the held
        // showing moves straight on to the rings.
        Assert.Equal("Rings", ActiveMinigame());
        Assert.Equal(0, m_manager.m_runsToLaunchMinigame);
    }

    [Fact]
    public void AMinigameSwitchedOffByTheSettingsStaysOutUntilTheNextLaunch()
    {
        var settings = new GameSettings.MinigameSettings { bonusAppearsEveryxLevelsMin = 1, bonusAppearsEveryxLevelsMax = 1, blimpOn = false };
        UpdateSettings(settings);
        Assert.Equal(["Rings", "Coins"], m_manager.m_minigames.Select(minigame => minigame.name));

        // The same settings object now allows the blimp again, but a child dropped from
        // m_minigames does not come back with a later update.
        settings.blimpOn = true;
        UpdateSettings(settings);

        Assert.Equal(["Rings", "Coins"], m_manager.m_minigames.Select(minigame => minigame.name));
    }

    [Fact]
    public void NewSettingsDuringAMinigameRunLeaveNoNameWhenTheListShrankAndTheMinigameStillGoesWithItsRun()
    {
        m_manager.m_runsToLaunchMinigame = 0;
        GameplayEvents.SendGameStartedEvent();
        GameplayEvents.SendGameOverEvent();
        // With the count back at 0 after the blimp's run, two showings in a row pass over the
        // rings and stop at the coins, the third entry.
        m_manager.m_runsToLaunchMinigame = 0;
        GameplayEvents.SendGameStartedEvent();
        GameplayEvents.SendGameStartedEvent();
        Assert.Equal("Coins", ActiveMinigame());

        // The new order has one entry while the manager stands at the third, so the name must come
        // back empty instead of being read past the end. The coins object itself stays on until
        // its game over.
        UpdateSettings(new GameSettings.MinigameSettings { bonusAppearsEveryxLevelsMin = 3, bonusAppearsEveryxLevelsMax = 3, bonusContentOrder = ["Blimp"] });
        Assert.Equal(string.Empty, m_manager.GetCurrentMinigameName());
        GameplayEvents.SendGameOverEvent();

        Assert.Null(ActiveMinigame());
        // The new draw of 3 less the run that has just ended leaves 2.
        Assert.Equal(2, m_manager.m_runsToLaunchMinigame);
    }

    [Fact]
    public void StartingByNameTakesTheFirstChildWhoseNameBeginsWithIt()
    {
        m_manager.StartMinigame("Rin");
        Assert.Equal("Rings", ActiveMinigame());
        Assert.Equal(0, m_manager.m_runsToLaunchMinigame);

        // "ings" occurs in Rings but does not begin it, so nothing matches and the running
        // minigame stays on.
        m_manager.StartMinigame("ings");

        Assert.Equal("Rings", ActiveMinigame());
    }

    private void UpdateSettings(GameSettings.MinigameSettings settings)
    {
        // The event carries no settings, so the document must hold the new ones before it is sent.
        m_run.Document.minigameSettings = settings;
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
    }

    private string PlayRuns(int runs)
    {
        var played = new System.Text.StringBuilder();
        for (int run = 0; run < runs; run++)
        {
            GameplayEvents.SendGameStartedEvent();
            // The letter is taken between the two events, because the game over switches the
            // minigame off again.
            played.Append(ActiveMinigame() is { } name ? name[0] : '-');
            GameplayEvents.SendGameOverEvent();
            Assert.Null(ActiveMinigame());
        }

        return played.ToString();
    }

    private string? ActiveMinigame()
    {
        // The search takes in inactive children too and then goes by each object's own flag. More
        // than one active minigame fails the test, so a null answer can only mean that none is on.
        string[] active = [.. m_manager.GetComponentsInChildren<PathMinigameBase>(true).Where(minigame => minigame.gameObject.activeSelf).Select(minigame => minigame.name)];
        Assert.True(active.Length <= 1, $"several minigames are on: {string.Join(", ", active)}");
        return active.FirstOrDefault();
    }
}
