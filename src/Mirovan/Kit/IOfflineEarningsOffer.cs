using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// What the upgrade manager needs of the offline-earnings popup: whether one is on screen, and
/// opening one for an absence.
/// </summary>
public interface IOfflineEarningsOffer
{
    bool IsShowing { get; }

    /// <summary>Opens the popup for <paramref name="secondsAway"/> paid seconds at <paramref name="earningsPerMinute"/>.</summary>
    void Show(int secondsAway, float earningsPerMinute, GameSettings.VideoRewardButtonSettings? buttonSettings);
}
