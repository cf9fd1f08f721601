using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>Switches an object on when a progress-reward bar has filled and unlocked its item, and off when it has not.</summary>
public class ActivateOnItemAtTargetPercent : Behaviour
{
    public GameObject? m_object;

    protected override void Awake() => ProgressRewardManager.ItemFillEndedEvent += OnItemFillEnded;

    protected override void OnDestroy() => ProgressRewardManager.ItemFillEndedEvent -= OnItemFillEnded;

    private void OnItemFillEnded(string clientID, bool unlocked) => m_object?.SetActive(unlocked);
}
