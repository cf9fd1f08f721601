using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Game.Screens;

/// <summary>
/// The drill rocket offered for a rewarded video before a run. The video button hides the popup while the
/// video plays over the start screen; a finished video closes it with <see cref="Result.AdRewardShown"/>, its
/// close button with <see cref="Result.RewardRejected"/>. The result is told once, when the popup is destroyed.
/// </summary>
public class DrillRocketRVPopup : PopUpBase
{
    public const string PATH = "Prefabs/Popups/DrillRocketRVPopup";

    public Action<Result> m_closeResultCallback = _ => { };
    public Result m_result = Result.RewardRejected;

    public enum Result
    {
        AdRewardShown = 0,
        RewardRejected = 1,
        RewardInProgress = 2,
        PopupNotShown = 3,
    }

    public void Config(Action<Result> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        m_closeResultCallback = callback;
    }

    /// <summary>Asks for the drill video and hides the popup while it plays.</summary>
    public void OnRewardVideoClicked()
    {
        Velmora.ShowRewardAd(AdLocations.DRILL_UPGRADE, OnRewardVideoComplete);
        gameObject.SetActive(false);
    }

    /// <summary>The drill video finished: the run gets the drill.</summary>
    public void OnRewardVideoComplete()
    {
        m_result = Result.AdRewardShown;
        ProjectAnalyticsHandler.RVUsed = ProjectAnalyticsHandler.RV_DRILL;
        Close();
    }

    /// <summary>Shows the popup again after a video that did not finish, so the player can choose once more.</summary>
    public void ShowAgain() => gameObject.SetActive(true);

    protected override void Start()
    {
        base.Start();
        Velmora.IncreaseRewardAdOfferedCount();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_closeResultCallback(m_result);
    }
}
