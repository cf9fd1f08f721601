namespace Mirovan.Ads;

/// <summary>The skip countdown of a creative's stage: its button, shown at 0, skips the stage.</summary>
public class SkipCounterController : BaseTimerCount
{
    protected override void OnButtonPressed() => XPromoDisplayDriverEvents.SendSkipButtonPressedEvent();
}
