using Mirovan.Engine.UI;

namespace VLCore.UI;

/// <summary>The core info popup: a body text and a close button.</summary>
public class PopUpInfo : PopUpBase
{
    public Text? m_bodyText;

    /// <summary>The body text shown, "" without a body text element.</summary>
    public string BodyText => m_bodyText is not null && m_bodyText.IsAlive ? m_bodyText.text : string.Empty;

    /// <summary>A text that is neither none nor empty replaces the body text; otherwise the template's stays.</summary>
    public void Init(string? overrideBodyText)
    {
        if (!string.IsNullOrEmpty(overrideBodyText) && m_bodyText is not null && m_bodyText.IsAlive)
        {
            m_bodyText.text = overrideBodyText;
        }
    }
}
