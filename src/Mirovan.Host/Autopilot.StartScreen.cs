using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Content;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLGameplay;

namespace Mirovan.Host;

public sealed partial class Autopilot
{
    /// <summary>
    /// Taps the cheapest upgrade button it can afford until it can afford none; adds the upgrades bought to
    /// <paramref name="bought"/> (as they are bought, so a run cut short keeps them) and answers what they cost.
    /// A tap cut short by a stop still counts when its purchase went through.
    /// </summary>
    private long BuyUpgrades(List<string> bought)
    {
        long spent = 0;
        for (int i = 0; i < MAX_PURCHASES && CheapestAffordable() is { } button && UpgradeManager.Instance is { } upgrades; i++)
        {
            string type = button.m_type;
            int before = upgrades.GetLevel(type);
            long balance = SimpleBank.Instance?.Money ?? 0;
            bool tapped = Tap(button);
            if (upgrades.GetLevel(type) > before)
            {
                bought.Add(type);
                spent += System.Math.Max(0, balance - (SimpleBank.Instance?.Money ?? 0));
            }
            else if (tapped)
            {
                Log.Warning($"The autopilot's tap on the \"{type}\" upgrade bought nothing; it buys no more now");
                break;
            }

            if (!tapped)
            {
                break;
            }
        }

        return spent;
    }

    /// <summary>The start screen's upgrade button with the lowest coin cost the bank can pay, left-most first; none when no button can be bought.</summary>
    private static UpgradeButton? CheapestAffordable()
    {
        if (CurrentScreen() is not StartScreen screen)
        {
            return null;
        }

        long balance = SimpleBank.Instance?.Money ?? 0;
        UpgradeButton? cheapest = null;
        foreach (UpgradeButton button in screen.GetComponentsInChildren<UpgradeButton>())
        {
            if (button.isActiveAndEnabled
                && button.m_costType == UpgradeButton.CostType.MONEY
                && button.m_button is { } pressable && pressable.IsInteractable()
                && !button.IsAtLevelCap()
                && button.m_upgradeCost <= balance
                && (cheapest is null || button.m_upgradeCost < cheapest.m_upgradeCost))
            {
                cheapest = button;
            }
        }

        return cheapest;
    }

    /// <summary>
    /// Taps the start screen until the run starts: a refused tap (the connection rule) or a drill offer
    /// declined after a video that did not finish is tapped again, up to <see cref="MAX_START_TAPS"/> times.
    /// </summary>
    private bool TapToStart(GameManager game)
    {
        for (int tap = 0; tap < MAX_START_TAPS; tap++)
        {
            if (CurrentScreen() is not StartScreen screen || FindTapArea(screen) is not { } area || !Tap(area))
            {
                return false;
            }

            int idle = 0;
            for (int frame = 0; frame < MAX_START_FRAMES; frame++)
            {
                if (game.GameState is GameState.PreGameplay or GameState.Gameplay)
                {
                    return true;
                }

                // The game will not play offline: its popup closes only once the device is online, which a
                // player cannot bring about from the screen.
                if (EngineObject.FindObjectOfType<PopUpForceConnection>() is { IsAlive: true })
                {
                    NoRunReason = NO_CONNECTION;
                    Log.Info("The game asks for a connection before it plays; the autopilot plays no more runs");
                    return false;
                }

                // Nothing has been pending for a while (no popup on screen, no ad attempt under way, at most the
                // drill offer hidden after a video that did not finish): the tap was refused or the offer waits
                // for another tap, so tap again.
                DrillRocketRVPopup? hidden = screen.IsAlive ? screen.DrillPopup : null;
                int popups = PopUpBase.NumPopupsActive() - (hidden is { gameObject.activeSelf: false } ? 1 : 0);
                idle = screen.IsAlive && popups == 0 && !m_adAttempt && (hidden is null || !hidden.gameObject.activeSelf) ? idle + 1 : 0;
                if (idle > START_IDLE_FRAMES)
                {
                    break;
                }

                if (!Step())
                {
                    return false;
                }
            }
        }

        Log.Warning("The start screen did not start a run after the autopilot's taps");
        return false;
    }

    private static Component? FindTapArea(StartScreen screen) =>
        Array.Find(screen.GetComponentsInChildren<Button>(), b => b.name == ScreenTemplates.TAP_AREA);
}
