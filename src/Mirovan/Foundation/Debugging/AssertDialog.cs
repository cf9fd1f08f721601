using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace VLCore.Debugging;

/// <summary>
/// The full-screen assert: a box "ASSERT" over 0.9 of the screen's width and 0.85 of its height
/// with the error's text and the buttons "IGNORE" and "CLOSE" along its bottom. Game time stands
/// still while it shows; either button gives back the time scale it found.
/// </summary>
public class AssertDialog : Behaviour
{
    public const string TITLE = "ASSERT";
    public const string IGNORE = "IGNORE";
    public const string CLOSE = "CLOSE";

    private static readonly OverlayStyle s_boxStyle = new(70, Color.gray, Color.white);
    private static readonly OverlayStyle s_labelStyle = new(40, Color.gray, Color.white);
    private static readonly OverlayStyle s_buttonStyle = new(60, Color.gray, Color.white);

    private ErrorContainer m_errorContainer;
    private float m_previousTimeScale = 1f;
    private Action? m_closedCallback;
    private Action<string>? m_ignoreCallback;

    public ErrorContainer Error => m_errorContainer;

    /// <summary>Shows the entry and remembers the time scale before stopping the game.</summary>
    public void Initialise(ErrorContainer entry, Action closedCallback, Action<string> ignoreCallback)
    {
        m_errorContainer = entry;
        m_closedCallback = closedCallback;
        m_ignoreCallback = ignoreCallback;
        m_previousTimeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void Awake()
    {
        base.Awake();
        OverlayGUI.Register(this, Draw);
    }

    protected override void OnDestroy()
    {
        OverlayGUI.Unregister(this);
        base.OnDestroy();
    }

    private void Draw()
    {
        float width = DeviceScreen.width;
        float height = DeviceScreen.height;
        var box = new Rect(width * 0.05f, height * 0.075f, width * 0.9f, height * 0.85f);
        OverlayGUI.Box(box, TITLE, s_boxStyle);
        var label = new Rect(box.x + (box.width * 0.1f), box.y + (box.height * 0.1f), box.width * 0.8f, box.height * 0.8f);
        OverlayGUI.Label(label, m_errorContainer.message ?? string.Empty, s_labelStyle);
        float stripHeight = box.height * 0.1f;
        float stripY = box.y + box.height - stripHeight;
        bool ignore = OverlayGUI.Button(new Rect(box.x, stripY, box.width * 0.5f, stripHeight), IGNORE, s_buttonStyle);
        bool close = OverlayGUI.Button(new Rect(box.x + (box.width * 0.5f), stripY, box.width * 0.5f, stripHeight), CLOSE, s_buttonStyle);
        if (ignore)
        {
            Time.timeScale = m_previousTimeScale;
            m_ignoreCallback?.Invoke(m_errorContainer.encrypt);
        }
        else if (close)
        {
            Time.timeScale = m_previousTimeScale;
            m_closedCallback?.Invoke();
        }
    }
}
