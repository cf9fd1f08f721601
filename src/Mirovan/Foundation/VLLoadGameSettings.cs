using Mirovan.Analytics;
using Mirovan.Engine.Core;
using VLGameSettings.GameSettings;

namespace Mirovan.Foundation;

/// <summary>
/// The loading screen's settings loader: it keeps the loading screen up until the first settings update
/// arrives or its wait runs out, and reports "game_loaded" either way. The wait is 2.5 s on the first boot
/// and the settings' <c>timeoutOnSubsequentBoots</c> (1 s by default) later, counted in real frame time of
/// at most 1/30 s a frame, so a long stall at start does not end it at once.
/// </summary>
public class VLLoadGameSettings : Behaviour
{
    public const long TIME_WAIT_MS_FIRST_BOOT = 2500;
    public const long TIME_WAIT_MS_OTHER_BOOT = 1000;

    private const double MAX_FRAME_STEP = 1.0 / 30.0;

    // Whatever is left below a microsecond is rounding of the frame steps, not time still to wait:
    // 75 frames capped at 1/30 s make exactly the 2.5 s of a first boot.
    private const double REMAINDER_TOLERANCE = 1e-6;

    private double m_timeRemaining;
    private bool m_countingDown;
    private bool m_subscribed;

    /// <summary>Seconds still to wait; 0 once the wait has run out.</summary>
    public double TimeRemaining => m_timeRemaining;

    protected override void Start()
    {
        base.Start();
        Corvane.GameCore?.RegisterObject(this);
        GameSettingsEvents.GameSettingsUpdated += OnGameSettingsUpdated;
        m_subscribed = true;
        m_timeRemaining = GetWaitTimeMs() / 1000.0;
        m_countingDown = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!m_countingDown)
        {
            return;
        }

        m_timeRemaining -= System.Math.Min(Time.unscaledDeltaTime, MAX_FRAME_STEP);
        if (m_timeRemaining <= REMAINDER_TOLERANCE)
        {
            m_timeRemaining = 0;
            m_countingDown = false;
            OnTimeOut();
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            GameSettingsEvents.GameSettingsUpdated -= OnGameSettingsUpdated;
            m_subscribed = false;
        }

        base.OnDestroy();
    }

    private static long GetWaitTimeMs()
    {
        if (GetNumberOfBoots() < 2)
        {
            return TIME_WAIT_MS_FIRST_BOOT;
        }

        LoadGameSettings? section = Corvane.GameSettings?.GetGameSettings()?.loadGameSettings;
        return section?.timeoutOnSubsequentBoots ?? TIME_WAIT_MS_OTHER_BOOT;
    }

    private static int GetNumberOfBoots() => Corvane.Core?.GetUseStats()?.GetNumberOfBoots() ?? 0;

    private void OnTimeOut()
    {
        Corvane.Analytics?.AddEvent(new GameLoadedSchema(0f, GetNumberOfBoots()));
        Corvane.GameCore?.UnregisterObject(this);
    }

    private void OnGameSettingsUpdated()
    {
        float settingsDuration = Corvane.Core?.GetUseStats()?.GetTimeSinceSessionStartTime() ?? 0L;
        Corvane.Analytics?.AddEvent(new GameLoadedSchema(settingsDuration, GetNumberOfBoots()));
        Corvane.GameCore?.UnregisterObject(this);
    }
}
