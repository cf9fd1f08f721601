using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;
using VLGameplay;
using VLGameSettings.GameSettings;

namespace Mirovan.Game.Run;

/// <summary>
/// The player's progress towards the next cosmetic (0 to 100 per cosmetic), how much each offer adds,
/// and the unlock flow that opens the progress-reward popup while a cosmetic of the unlock order is
/// still to be won. The caller's result callback runs exactly once per flow that is not ignored.
/// </summary>
public class ProgressRewardManager : MonoSingleton<ProgressRewardManager>
{
    public const int TARGET_PERCENT = 100;

    static ProgressRewardManager()
    {
        StaticState.Register(() =>
        {
            ItemFillStartedEvent = null;
            ItemFillEndedEvent = null;
            ItemAtTargetPercent = null;
        });
    }

    public enum Result
    {
        AdRewardShown = 0,
        RewardRejected = 1,
        RewardInProgress = 2,
        PopupNotShown = 3,
    }

    public static event BasicDelegate? ItemFillStartedEvent;

    public static event StringBoolDelegate? ItemFillEndedEvent;

    public static event StringDelegate? ItemAtTargetPercent;

    private static GameSettings.ProgressRewardSettings? Settings => Velmora.GetGameSettings()?.gameplaySettings?.progressRewardSettings;

    public static void SendItemFillStartedEvent() => ItemFillStartedEvent?.Invoke();

    public static void SendItemFillEndedEvent(string clientID, bool unlocked) => ItemFillEndedEvent?.Invoke(clientID, unlocked);

    public static void SendItemAtTargetPercent(string clientID) => ItemAtTargetPercent?.Invoke(clientID);

    public static bool IsEnabled() => Settings?.isEnabled ?? false;

    public static float GetRewardProgressFromClientID(string clientID) =>
        Velmora.GetFloat(BucketGameplaySubmodule.PROGRESS_REWARD_CURRENT_PROGRESS, 0f, clientID);

    public static void SetNewProgressForClientID(string clientID, float progress) =>
        Velmora.SetFloat(BucketGameplaySubmodule.PROGRESS_REWARD_CURRENT_PROGRESS, progress, clientID);

    public static int GetDefaultReward() => Settings?.progressTowardsRewardDefault ?? 0;

    /// <summary>The override for this offer when the list has a non-negative entry there, else the default.</summary>
    public static int GetRewardIncreaseForLevel(int levelCompletionIndex)
    {
        int[]? overrides = Settings?.progressTowardsRewardOverride;
        return overrides != null && levelCompletionIndex >= 0 && levelCompletionIndex < overrides.Length && overrides[levelCompletionIndex] >= 0
            ? overrides[levelCompletionIndex]
            : GetDefaultReward();
    }

    public static bool HasProgressedEnoughToUnlock(string clientID) => GetRewardProgressFromClientID(clientID) >= TARGET_PERCENT;

    public static void UserSkippedReward(string clientID) => SetNewProgressForClientID(clientID, 0f);

    /// <summary>
    /// Opens the progress-reward popup when the feature is on and some cosmetic is still to be won;
    /// otherwise answers <see cref="Result.PopupNotShown"/>. While a popup is open nothing happens and
    /// the callback is not called (the open popup answers its own caller).
    /// </summary>
    public void TryDoUnlockFlow(int levelForOverride, Action<Result>? callback)
    {
        CosmeticManager? cosmetics = CosmeticManager.Instance;
        if (cosmetics == null || cosmetics.HasUnlockedAllItemsInCosmeticOrder())
        {
            callback?.Invoke(Result.PopupNotShown);
            return;
        }

        if (PopUpProgressReward.IsShowing)
        {
            return;
        }

        if (!IsEnabled() || cosmetics.GetNextUnlock() == null)
        {
            callback?.Invoke(Result.PopupNotShown);
            return;
        }

        PopUpProgressReward? popUp = PopUpBase.ShowPopup<PopUpProgressReward>(PopUpProgressReward.TEMPLATE_PATH, null);
        if (popUp == null)
        {
            callback?.Invoke(Result.PopupNotShown);
            return;
        }

        popUp.Config(levelForOverride, callback);
    }

    protected override void Init()
    {
    }
}
