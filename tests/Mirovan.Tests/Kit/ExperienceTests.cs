/*
 * Covers levelling in ExperienceManager and the ExperienceWidget bar that displays it. Manager
 * builds the component pair around a three-level table, in accumulative mode or with XP counted
 * anew per level, and optionally with saving. Events are written to m_heard as text, so their
 * order can be compared as well as their values. The widget tests give XP and then step the host
 * until the shown fill meets its target.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class ExperienceTests : IDisposable
{
    private readonly KitHost m_kit = new();
    private readonly List<string> m_heard = [];

    public ExperienceTests()
    {
        ExperienceManager.LevelUp += (level, reward) => m_heard.Add($"level {level} reward {reward}");
        ExperienceManager.XPChanged += fill => m_heard.Add(Fill(fill));
    }

    public void Dispose() => m_kit.Dispose();

    /// <summary>A heard fill as the tests write it: three decimals after a dot, whatever the machine's culture.</summary>
    private static string Fill(float fill) => string.Create(CultureInfo.InvariantCulture, $"fill {fill:0.000}");

    /// <summary>
    /// In accumulative mode the thresholds are totals, so level 1 runs from 100 to 250 and spans
    /// 150. Otherwise each number is the full cost of its own level, and level 1 needs 250.
    /// </summary>
    private static ExpData Table() => new()
    {
        levelData = [new() { nextLevelXP = 100, reward = 10 }, new() { nextLevelXP = 250, reward = 20 }, new() { nextLevelXP = 500, reward = 30 }],
    };

    private static ExperienceManager Manager(bool accumulative = true, bool save = false)
    {
        var gameObject = new GameObject("Experience");
        // The object stays inactive while its components are added and filled, so that they wake
        // with the table and the save flag already set.
        gameObject.SetActive(false);
        Experience xp = gameObject.AddComponent<Experience>();
        xp.m_xpData = Table();
        xp.m_accumulativeXP = accumulative;
        ExperienceManager manager = gameObject.AddComponent<ExperienceManager>();
        manager.m_saveBetweenBoots = save;
        gameObject.SetActive(true);
        return manager;
    }

    /// <summary>
    /// With 120 XP the accumulative fill is (120 - 100) / 150 = 0.133, and the other mode keeps 20
    /// of 250 = 0.08. 1000 XP still gains one level and leaves the fill above 1: 900 / 150 = 6 or
    /// 900 / 250 = 3.6.
    /// </summary>
    [Theory]
    [InlineData(true, 120, 1, 120, 0.133f)]
    [InlineData(false, 120, 1, 20, 0.08f)]
    [InlineData(true, 50, 0, 50, 0.5f)]
    [InlineData(false, 1000, 1, 900, 3.6f)]
    [InlineData(true, 1000, 1, 1000, 6f)]
    public void GivingXPGainsAtMostOneLevelAndFillsTheBarTowardsTheNext(bool accumulative, int xp, int level, int currentXP, float fill)
    {
        ExperienceManager manager = Manager(accumulative);

        manager.GiveXP(xp);

        Assert.Equal(level, manager.Level);
        Assert.Equal(currentXP, manager.CurrentXP);
        Assert.Equal(fill, manager.CurrentXPNormalized, 0.001f);
        // A level-up is announced before the fill, and its reward comes from the row of the level
        // reached, hence 20 for level 1.
        Assert.Equal(level == 1 ? ["level 1 reward 20", Fill(fill)] : [Fill(fill)], m_heard);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLastLevelFillsUpOnceAndReportsNoFurtherLevelUps(bool accumulative)
    {
        ExperienceManager manager = Manager(accumulative);
        manager.GiveXP(100);
        // Reaching level 2 takes 150 more when totals count (250 in all), and a full 250 when the
        // count restarted at level 1.
        manager.GiveXP(accumulative ? 150 : 250);
        Assert.Equal(2, manager.Level);
        m_heard.Clear();

        // Both modes land on 0.9 of the last level: 225 of the 250 span, or 450 of 500.
        manager.GiveXP(accumulative ? 225 : 450);
        Assert.Equal(0.9f, manager.CurrentXPNormalized, 0.001f);
        manager.GiveXP(100);
        manager.GiveXP(100);

        Assert.Equal(2, manager.Level);
        Assert.Equal(1f, manager.CurrentXPNormalized);
        Assert.Equal(["fill 0.900", "fill 1.000", "fill 1.000"], m_heard);
        // The first extra 100 is added and overshoots the end, giving 575 or 550. The second is
        // not added, although the full bar is reported again.
        Assert.Equal(accumulative ? 575 : 550, manager.CurrentXP);
    }

    [Fact]
    public void WithSavingOnLevelAndXPComeBackAfterARestart()
    {
        Manager(save: true).GiveXP(130);
        Assert.Equal(1, Velmora.GetInt(BucketGameplaySubmodule.CURRENT_LEVEL, -1));

        m_kit.Relaunch();
        ExperienceManager manager = Manager(save: true);

        Assert.Equal((1, 130), (manager.Level, manager.CurrentXP));
        // 130 XP lies 30 into the 150 span of level 1, so the fill is rebuilt from the restored
        // level and XP.
        Assert.Equal(30f / 150f, manager.CurrentXPNormalized, 0.0001f);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-2)]
    public void AStoredLevelOutsideTheTableIsKeptWithinIt(int stored)
    {
        Velmora.SetInt(BucketGameplaySubmodule.CURRENT_LEVEL, stored);

        ExperienceManager manager = Manager(save: true);

        // A negative level becomes 0 and one past the end becomes the last index, 2; the error log
        // names the stored value.
        Assert.Equal(stored < 0 ? 0 : 2, manager.Level);
        Assert.True(m_kit.Logged(LogLevel.Error, $"level {stored} is outside the 3-level table"));
    }

    [Fact]
    public void AnEmptyTableGivesNoLevelsAndNoCrash()
    {
        var gameObject = new GameObject("Experience");
        gameObject.SetActive(false);
        gameObject.AddComponent<Experience>().m_xpData = new ExpData();
        ExperienceManager manager = gameObject.AddComponent<ExperienceManager>();
        gameObject.SetActive(true);

        manager.GiveXP(50);

        Assert.Equal(0, manager.Level);
        Assert.Equal(0f, manager.CurrentXPNormalized);
    }

    private ExperienceWidget Widget(ExperienceManager manager)
    {
        // As with the manager, the texts, image and affixes are assigned before activation, so the
        // widget can write its labels as soon as it wakes.
        var gameObject = new GameObject("XPBar");
        gameObject.SetActive(false);
        ExperienceWidget widget = gameObject.AddComponent<ExperienceWidget>();
        widget.m_levelText = new GameObject("Level", gameObject.transform).AddComponent<Text>();
        widget.m_nextLevelText = new GameObject("Next", gameObject.transform).AddComponent<Text>();
        widget.m_progressImage = gameObject.AddComponent<Image>();
        widget.m_prefix = "Lv";
        widget.m_suffix = "!";
        gameObject.SetActive(true);
        return widget;
    }

    /// <summary>Steps until the bar shows its target and answers every fill it showed on the way.</summary>
    private List<float> EaseToTarget(ExperienceWidget widget)
    {
        var shown = new List<float> { widget.m_progressImage!.fillAmount };
        // A value is noted only when it differs from the last one, so frames without movement
        // don't lengthen the list.
        m_kit.Await("the bar to reach its fill", 5f, () =>
        {
            if (shown[^1] != widget.m_progressImage.fillAmount)
            {
                shown.Add(widget.m_progressImage.fillAmount);
            }

            return widget.ShownValue == widget.TargetValue;
        });
        return shown;
    }

    [Fact]
    public void TheBarEasesUpByAQuarterOfTheGapAndAtLeastAStep()
    {
        ExperienceManager manager = Manager();
        ExperienceWidget widget = Widget(manager);
        // Labels count from one while the manager counts from zero, so level 0 reads Lv 1.
        Assert.Equal(("Lv 1 !", "Lv 2 !"), (widget.m_levelText!.text, widget.m_nextLevelText!.text));

        manager.GiveXP(80);
        List<float> shown = EaseToTarget(widget);

        // The gap to 0.8 shrinks by a quarter each time: 0.2, then 0.15 to reach 0.35. From 0.7399
        // a quarter of the gap would be about 0.015, so the minimum step of 0.02 takes over, and
        // the last step stops at 0.8 instead of passing it.
        float[] expected = [0f, 0.2f, 0.35f, 0.4625f, 0.546875f, 0.6101563f, 0.6576172f, 0.6932129f, 0.7199097f, 0.7399323f, 0.7599323f, 0.7799323f, 0.7999323f, 0.8f];
        Assert.Equal(expected.Length, shown.Count);
        Assert.All(expected.Zip(shown), pair => Assert.Equal(pair.First, pair.Second, 0.0001f));
    }

    [Fact]
    public void TheBarFallsBackAtOnceAndALevelUpSnapsItToTheNewLevel()
    {
        ExperienceManager manager = Manager();
        ExperienceWidget widget = Widget(manager);
        manager.GiveXP(90);
        EaseToTarget(widget);

        // A target below the shown value is not eased towards, so the fill is exactly 0.3 after a
        // short run.
        widget.SetValue(0.3f, true);
        m_kit.Host.RunFor(0.05f);
        Assert.Equal(0.3f, widget.m_progressImage!.fillAmount);

        // 90 plus 85 is 175 XP, which reaches level 1 with (175 - 100) / 150 = 0.5. The bar is
        // checked without stepping the host, so the snap must happen inside the level-up itself.
        manager.GiveXP(85);

        Assert.Equal(("Lv 2 !", "Lv 3 !"), (widget.m_levelText!.text, widget.m_nextLevelText!.text));
        Assert.Equal(0.5f, widget.m_progressImage.fillAmount, 0.0001f);
        Assert.Equal(widget.TargetValue, widget.ShownValue);
    }
}
