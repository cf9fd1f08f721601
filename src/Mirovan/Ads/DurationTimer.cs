namespace Mirovan.Ads;

/// <summary>A stage's length without display: its end is announced once through the duration event.</summary>
public class DurationTimer : BaseTimerCount
{
    protected override void OnTimerEnded() => XPromoDisplayDriverEvents.SendDurationTimerEndedEvent();
}
