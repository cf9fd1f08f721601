using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLAds.Ads;
using VLCore.UI;
using VLGameplay;
using VLUserInterface;

namespace Mirovan.Host;

/// <summary>
/// The autopilot on the level-complete screen, with a finger as a player would. On the multiplier dial
/// it waits until the arrow swings well inside the stage of the highest multiplier and taps the dial
/// button; when the screen then asks for a video, the video plays, and when none can be had the
/// autopilot closes the info popup and taps the plain collect once it shows. On the video buttons it
/// taps the video offer (double or triple) on every second run when a video is loaded, and the plain
/// collect otherwise or after a video that did not finish. The run's reward is what the screen paid.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Frames the autopilot gives the level-complete screen to hand over (two minutes of play).</summary>
    public const int MAX_REWARD_FRAMES = 60 * 120;

    /// <summary>Frames of arrow travel kept clear of a stage's edges, so the tap lands inside the stage aimed at.</summary>
    private const int ARROW_MARGIN_FRAMES = 3;

    /// <summary>What the reward choice of the last run did.</summary>
    private readonly record struct Reward(string Kind, long Paid);

    /// <summary>Plays the level-complete screen that ended the run until the game is back in its menu.</summary>
    private Reward TakeReward()
    {
        long bankBefore = SimpleBank.Instance?.Money ?? 0;
        m_runsCollected++;
        LevelCompleteScreen? screen = null;
        bool adUnderWay = false;
        AdEvents.BasicEvent onStart = () => adUnderWay = true;
        AdEvents.BasicEvent onFail = () => adUnderWay = false;
        AdEvents.LocationEvent onShown = _ => adUnderWay = false;
        AdEvents.AdStartedShow += onStart;
        AdEvents.AdFailedShow += onFail;
        AdEvents.AdShown += onShown;
        try
        {
            for (int frame = 0; frame < MAX_REWARD_FRAMES; frame++)
            {
                screen ??= ScreenManager.Instance?.GetCurrentScreen() as LevelCompleteScreen;
                if (screen is not null && (!screen.IsAlive || (screen.ButtonPressed && GameManager.instance is { GameState: GameState.Menu })))
                {
                    break;
                }

                if (screen is { Amount: > 0 } shown && !adUnderWay && !PopUpBase.IsTherePopupActive() && m_finger.isIdle)
                {
                    ChooseOnScreen(shown);
                }

                if (!Step())
                {
                    break;
                }
            }
        }
        finally
        {
            AdEvents.AdStartedShow -= onStart;
            AdEvents.AdFailedShow -= onFail;
            AdEvents.AdShown -= onShown;
        }

        if (screen is null)
        {
            Log.Warning("The run ended without the level-complete screen; the autopilot took no reward");
        }

        string kind = screen is { QtePlayed: true, MoneyGiven: true } ? RunReport.DialReward(screen.Multiplier) : RunReport.REWARD_PLAIN;
        return new Reward(kind, (SimpleBank.Instance?.Money ?? 0) - bankBefore);
    }

    /// <summary>One tap on the screen when one is due: the dial button in the best stage, else the plain collect once it shows.</summary>
    private void ChooseOnScreen(LevelCompleteScreen screen)
    {
        if (!screen.QtePlayed && IsTappable(screen.m_videoGet))
        {
            if (ArrowInBestStage(screen))
            {
                TapOnScreen(screen.m_videoGet!);
            }
        }
        else if (IsTappable(screen.m_collect) && (!screen.QtePlayed || screen.MoneyGiven))
        {
            TapOnScreen(screen.m_collect!);
        }
    }

    /// <summary>True when the arrow is inside the stage of the highest multiplier, clear of its edges by a few frames of travel.</summary>
    private bool ArrowInBestStage(LevelCompleteScreen screen)
    {
        IReadOnlyList<float> multipliers = screen.QteMultipliers;
        int best = 0;
        for (int stage = 1; stage < multipliers.Count; stage++)
        {
            if (multipliers[stage] > multipliers[best])
            {
                best = stage;
            }
        }

        float[] cuts = LevelCompleteScreen.ARROW_STAGE_PERCENTS;
        float from = best == 0 ? 0f : cuts[best - 1];
        float to = best >= cuts.Length ? 1f : cuts[best];
        float swing = screen.m_arrowAnimation?.duration ?? 1f;
        float margin = System.Math.Min(ARROW_MARGIN_FRAMES * m_host.FrameLength / swing, (to - from) / 2f);
        float progress = screen.GetArrowProgress();
        return progress >= from + margin && progress <= to - margin;
    }

    private static bool IsTappable(Selectable? element) =>
        element is not null && element.IsAlive && element.gameObject.activeInHierarchy && element.IsInteractable();

    /// <summary>Puts a tap on the middle of the element into the finger's script; the tap plays over the next two frames.</summary>
    private void TapOnScreen(Component element)
    {
        Engine.Math.Vector2 centre = RectTransformUtility.ScreenRect(RectTransform.Of(element.gameObject)).center;
        m_finger.Tap(centre.x, centre.y);
    }
}
