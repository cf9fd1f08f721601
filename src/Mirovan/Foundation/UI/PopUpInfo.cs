namespace VLCore.UI;

/// <summary>The core info popup: a body text and a close button.</summary>
public class PopUpInfo : PopUpBase
{
    public string m_bodyText = string.Empty;

    public string BodyText => m_bodyText;

    /// <summary>A text that is neither none nor empty replaces the body text.</summary>
    public void Init(string? overrideBodyText)
    {
        if (!string.IsNullOrEmpty(overrideBodyText))
        {
            m_bodyText = overrideBodyText;
        }
    }
}
