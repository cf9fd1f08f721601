/*
 * Checks how scores are set, ended and remembered for each placement, through ScoreManager and the
 * ScoreWidget that displays them. A typical test sets a score and then shows a game-over screen,
 * which ends the run: the best is stored and the score goes back to 0. The assertions then compare
 * the widget's texts and tags with the manager's values and with what DevicePreferences holds. The
 * score has to be set before the screen is built, because the screen judges the run that is
 * current when it appears.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Tests.Kit;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// work on static state such as ScoreManager.Instance.
/// </summary>
[Collection("GameHost")]
public sealed class ScoreTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private static ScoreManager Scores => ScoreManager.Instance!;

    private sealed record GameOverScreen(ScoreWidget Widget, GameObject BestTag, GameObject SessionTag, GameObject HiddenOnBest, GameObject HiddenOnSessionBest);

    /// <summary>
    /// Builds the screen while its object is inactive, so the widget finds its fields filled in
    /// when activation starts it. Activating first would run it with no texts or tags.
    /// </summary>
    private GameOverScreen GameOver()
    {
        var gameObject = new GameObject("GameOver");
        gameObject.SetActive(false);
        ScoreWidget widget = gameObject.AddComponent<ScoreWidget>();
        widget.m_where = ScoreWidget.TYPE.GAMEOVER;
        widget.m_score = new GameObject("Score", gameObject.transform).AddComponent<Text>();
        widget.m_bestScore = new GameObject("Best", gameObject.transform).AddComponent<Text>();
        widget.m_sessionBestScore = new GameObject("Session", gameObject.transform).AddComponent<Text>();
        widget.m_suffix = " pts";
        var screen = new GameOverScreen(widget, new GameObject("BestTag", gameObject.transform), new GameObject("SessionTag", gameObject.transform),
            new GameObject("HiddenOnBest", gameObject.transform), new GameObject("HiddenOnSession", gameObject.transform));
        widget.m_bestTag = screen.BestTag;
        widget.m_dailyBestTag = screen.SessionTag;
        widget.m_toDisableOnBest = [screen.HiddenOnBest];
        widget.m_toDisableOnSessionBest = [screen.HiddenOnSessionBest];
        gameObject.SetActive(true);
        m_kit.Host.Step();
        return screen;
    }

    private static string[] Texts(ScoreWidget widget) => [widget.m_score!.text, widget.m_bestScore!.text, widget.m_sessionBestScore!.text];

    private static bool[] Shown(GameOverScreen screen) =>
        [screen.BestTag.activeSelf, screen.SessionTag.activeSelf, screen.HiddenOnBest.activeSelf, screen.HiddenOnSessionBest.activeSelf];

    /// <summary>Plays runs of the given scores, one game-over screen each, and answers the last screen.</summary>
    private GameOverScreen Runs(params int[] scores)
    {
        GameOverScreen? screen = null;
        // Each score needs its own screen before the next is set, since the screen is what closes
        // the run. An empty list would answer null, so callers pass at least one score.
        foreach (int score in scores)
        {
            Scores.SetScore(score);
            screen = GameOver();
        }

        return screen!;
    }

    /// <summary>
    /// The texts show the bests as they stood before this run, hence 0 beside 120, while the
    /// manager already answers 120 afterwards.
    /// </summary>
    [Fact]
    public void AFirstRunIsANewBestStoredUnderTheInitialPlacement()
    {
        GameOverScreen screen = Runs(120);

        Assert.Equal(["120 pts", "0 pts", "0 pts"], Texts(screen.Widget));
        Assert.Equal([true, false, false, false], Shown(screen));
        // The key is spelled out instead of built from the constant, so a changed spelling, which
        // would leave stored bests unread, fails here.
        Assert.Equal(120, DevicePreferences.GetInt("bestScoreDetaulf"));
        Assert.Equal(0, Scores.Score);
        Assert.Equal(120, Scores.BestSessionScore);
    }

    /// <summary>Tags per placement of a run against the stored best (earlier launches) and this session's best.</summary>
    [Theory]
    [InlineData(ScoreManager.DEFAULT, 100, 50, 100, false, true)]
    [InlineData(ScoreManager.DEFAULT, 100, 50, 80, false, true)]
    [InlineData(ScoreManager.DEFAULT, 100, 50, 50, false, false)]
    [InlineData(ScoreManager.DEFAULT, 100, 50, 30, false, false)]
    [InlineData(ScoreManager.DEFAULT, 100, 50, 150, true, false)]
    [InlineData("arena", 100, 50, 80, false, true)]
    [InlineData("arena", 100, 50, 150, true, false)]
    [InlineData("arena", 0, 0, 0, false, false)]
    public void TheGameOverTagsCompareTheRunWithTheBestAndTheSessionBest(string placement, int storedBest, int sessionRun, int run, bool newBest, bool newSessionBest)
    {
        // Another placement's best, far above every run, that must not count.
        string other = placement == ScoreManager.DEFAULT ? "arena" : ScoreManager.DEFAULT;
        DevicePreferences.SetInt("bestScore" + other, 1000);
        DevicePreferences.SetInt("bestScore" + placement, storedBest);
        Scores.ChangePlacement(placement);
        GameOverScreen screen = Runs(sessionRun, run);

        // The last flag follows the session comparison alone. With a stored best of 100 and runs
        // of 50 then 150, the session tag stays off because the best tag wins, yet the object
        // hidden on a session best is still hidden, as 150 > 50. A run of 100 only ties the stored
        // best, so it counts as a session best.
        Assert.Equal([newBest, newSessionBest, !newBest, !(run > sessionRun)], Shown(screen));
        Assert.Equal(Math.Max(storedBest, run), DevicePreferences.GetInt("bestScore" + placement));
        Assert.Equal(1000, Scores.GetBestScore(other));
        Assert.Equal(Math.Max(sessionRun, run), Scores.BestSessionScore);
    }

    [Fact]
    public void PlacementsKeepTheirOwnBestsAndSessionBests()
    {
        Runs(70);
        Scores.ChangePlacement("arena");
        Assert.Equal([0, 0], new[] { Scores.BestScore, Scores.BestSessionScore });
        Runs(40);
        // Leaves a run of 5 unfinished in the arena; changing placement drops it, so the score is
        // 0 and the arena's best stays 40.
        Scores.AddScore(5);

        Scores.ChangePlacement(ScoreManager.DEFAULT);

        Assert.Equal(0, Scores.Score);
        Assert.Equal([70, 70, 40], new[] { Scores.BestScore, Scores.BestSessionScore, Scores.GetBestScore("arena") });
        // A null placement answers the best of the current one, here also the default.
        Assert.Equal(70, Scores.GetBestScore(null));
        Assert.Equal(40, DevicePreferences.GetInt("bestScorearena"));
    }

    /// <summary>
    /// Setting 0 over 0 and 30 over 30 raises nothing, but adding 0 does, which gives 0, 30 and 42.
    /// Changing to the placement already in use raises no event either.
    /// </summary>
    [Fact]
    public void SettingTheSameScoreIsSilentWhileAddingNothingAnnounces()
    {
        var heard = new List<int>();
        ScoreManager.ScoreChanged += heard.Add;
        var placements = 0;
        ScoreManager.PlacementChanged += () => placements++;

        Scores.SetScore(0);
        Scores.AddScore(0);
        Scores.SetScore(30);
        Scores.SetScore(30);
        Scores.AddScore(12);
        Scores.ChangePlacement(ScoreManager.DEFAULT);

        Assert.Equal([0, 30, 42], heard);
        Assert.Equal(0, placements);
    }

    [Fact]
    public void AGameWidgetFollowsTheRunAndAStartWidgetShowsTheBests()
    {
        Runs(90);
        var gameObject = new GameObject("Hud");
        gameObject.SetActive(false);
        ScoreWidget game = gameObject.AddComponent<ScoreWidget>();
        game.m_where = ScoreWidget.TYPE.GAME;
        game.m_score = gameObject.AddComponent<Text>();
        gameObject.SetActive(true);
        m_kit.Host.Step();

        // No frame is stepped after this, so the widget must take up the new score at once. It has
        // no suffix, so the text is a bare 7.
        Scores.AddScore(7);

        Assert.Equal("7", game.m_score.text);
        Assert.Equal(["0 pts", "90 pts", "90 pts"], Texts(RefreshedStart()));
    }

    [Fact]
    public void TheBestIsReadBackAfterARestart()
    {
        Runs(55);
        DevicePreferences.Save();

        m_kit.Relaunch();

        Assert.Equal(55, ScoreManager.Instance!.BestScore);
        Assert.Equal(0, ScoreManager.Instance.BestSessionScore);
    }

    /// <summary>
    /// Building the game-over screen first ends any open run, such as the 7 points above, so the
    /// score shown is 0. Switching the object off and on makes the widget read the values again
    /// under its new type.
    /// </summary>
    private ScoreWidget RefreshedStart()
    {
        GameOverScreen screen = GameOver();
        screen.Widget.m_where = ScoreWidget.TYPE.START;
        screen.Widget.gameObject.SetActive(false);
        screen.Widget.gameObject.SetActive(true);
        return screen.Widget;
    }
}
