namespace Mirovan.Ads;

/// <summary>The close countdown of a creative's stage: its button, shown at 0, exits the stage.</summary>
public class CloseCounterController : BaseTimerCount
{
    protected override void OnButtonPressed() => XPromoDisplayDriverEvents.SendExitButtonPressedEvent();
}
