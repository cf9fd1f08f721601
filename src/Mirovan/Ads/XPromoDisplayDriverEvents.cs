/*
 * Relays the creative player's control signals through static events, so that whoever sends a
 * button press or a timer's end needs no reference to the stage that reacts. Each Send method runs
 * the handlers before it returns. XPromoState adds its OnSkipped to the duration event in
 * CreateDurationCounter and removes it when the stage ends.
 */
using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>The creative player's control events: the skip, exit and audio buttons and the end of a stage's duration.</summary>
public static class XPromoDisplayDriverEvents
{
    public delegate void BasicEvent();

    public delegate void StatusEvent(bool status);

    static XPromoDisplayDriverEvents()
    {
        StaticState.Register(Reset);
    }

    public static event BasicEvent? OnSkipButtonPressedEvent;

    public static event BasicEvent? OnDurationTimerEndedEvent;

    public static event BasicEvent? OnExitButtonPressedEvent;

    public static event StatusEvent? OnAudioButtonClickedEvent;

    public static void SendSkipButtonPressedEvent() => OnSkipButtonPressedEvent?.Invoke();

    public static void SendDurationTimerEndedEvent() => OnDurationTimerEndedEvent?.Invoke();

    public static void SendExitButtonPressedEvent() => OnExitButtonPressedEvent?.Invoke();

    public static void SendOnAudioButtonClickedEvent(bool status) => OnAudioButtonClickedEvent?.Invoke(status);

    /// <summary>
    /// Static events keep their subscribers referenced, so a handler that is not removed stays
    /// attached until this drops them all.
    /// </summary>
    private static void Reset()
    {
        OnSkipButtonPressedEvent = null;
        OnDurationTimerEndedEvent = null;
        OnExitButtonPressedEvent = null;
        OnAudioButtonClickedEvent = null;
    }
}
