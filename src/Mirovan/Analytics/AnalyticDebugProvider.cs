using System.Collections;
using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Analytics;

/// <summary>
/// Shows named events on screen while its switch is on: the texts of the last 10 s of game time, one a
/// line, in the text element "AnalyticsDebug" under the scene object "DebugPopupCanvas". Nothing registers
/// it with the analytics handler; a developer can.
/// </summary>
public class AnalyticDebugProvider : Provider
{
    public const string PROVIDER_NAME = "Debug";
    public const float VISIBLE_TIME = 10.0f;
    public const string OBJECT_NAME = "AnalyticsDebug";
    public const string CANVAS_OBJECT_NAME = "DebugPopupCanvas";
    public const string BUILT_IN_FONT = "BuiltIn";
    public const int FONT_SIZE = 40;

    private static bool s_activeScreenDebug;

    protected List<AnalyticEvent> m_firedEvents = [];
    protected Text? m_text;

    static AnalyticDebugProvider() => StaticState.Register(() => s_activeScreenDebug = false);

    public AnalyticDebugProvider()
    {
        m_providerName = PROVIDER_NAME;
    }

    public static bool IsOnScreenDebugEnabled => s_activeScreenDebug;

    public static void EnableOnScreenDebug(bool enabled) => s_activeScreenDebug = enabled;

    public override void StartSession() => PrintEventOnScreen("START SESSION");

    public override void FlushSession() => PrintEventOnScreen("FLUSH SESSION");

    /// <summary>Adds the text with the current game time and shows the texts of the last 10 s.</summary>
    public void PrintEventOnScreen(string eventName)
    {
        if (!s_activeScreenDebug)
        {
            return;
        }

        float now = Time.time;
        m_firedEvents.Add(new AnalyticEvent(eventName, now));
        m_firedEvents.RemoveAll(e => now - e.timeStamp >= VISIBLE_TIME);
        Text text = FindOrCreateText();
        text.text = string.Join("\n", m_firedEvents.Select(e => e.eventName));
    }

    protected override void LogAdEventInternal(string eventName) => PrintEventOnScreen(eventName);

    protected override void LogEventInternal(string eventName, Hashtable? parameters)
    {
        var line = new StringBuilder(eventName);
        if (parameters != null)
        {
            foreach (DictionaryEntry entry in parameters)
            {
                line.Append(":- ").Append(entry.Key).Append(" = ").Append(entry.Value?.ToString() ?? "null");
            }
        }

        PrintEventOnScreen(line.ToString());
    }

    protected override void LogErrorEventInternal(string eventName, string errorDescription) =>
        PrintEventOnScreen("ERROR EVENT: " + eventName + ", " + errorDescription);

    protected override void StartTimedEventInternal(string eventName, Hashtable? parameters) =>
        LogEvent("START TIMED EVENT: " + eventName, parameters);

    protected override void StopTimedEventInternal(string eventName) => PrintEventOnScreen("STOP TIMED EVENT: " + eventName);

    private Text FindOrCreateText()
    {
        if (m_text != null && m_text.IsAlive)
        {
            return m_text;
        }

        m_text = GameObject.Find(OBJECT_NAME)?.GetComponent<Text>();
        if (m_text == null)
        {
            var textObject = new GameObject(OBJECT_NAME);
            GameObject? canvas = GameObject.Find(CANVAS_OBJECT_NAME);
            if (canvas != null)
            {
                textObject.transform.SetParent(canvas.transform, false);
            }

            m_text = textObject.AddComponent<Text>();
            m_text.font = BUILT_IN_FONT;
            m_text.fontSize = FONT_SIZE;
            m_text.color = Color.black;
        }

        return m_text;
    }

    /// <summary>One text shown, with the game time it was shown at in seconds.</summary>
    public sealed record AnalyticEvent(string eventName, float timeStamp);
}
