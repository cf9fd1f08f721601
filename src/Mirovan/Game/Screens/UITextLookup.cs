using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLLocalisation.Localisation;

namespace Mirovan.Game.Screens;

/// <summary>
/// Writes the localised text of a key into the text component of its object. A key is looked up once: a key
/// without a text (the localisation's "-KEY NOT FOUND-") keeps the previous text and is not asked for again.
/// </summary>
public class UITextLookup : Behaviour
{
    public string m_stringKey = string.Empty;
    public IDelegate? m_delegate;

    private string? m_lastKey;

    /// <summary>Told after a localised text has been written.</summary>
    public interface IDelegate
    {
        void OnTextLocalised();
    }

    /// <summary>Stores the key and looks it up.</summary>
    public void SetText(string key)
    {
        m_stringKey = key;
        Lookup();
    }

    protected override void Awake() => Lookup();

    private void Lookup()
    {
        if (m_stringKey == m_lastKey)
        {
            return;
        }

        m_lastKey = m_stringKey;
        if (Velmora.GetLocalisedText(m_stringKey) is not { } text || text == LocalisationManager.FALLBACK_TEXT)
        {
            return;
        }

        if (GetComponent<Text>() is { } label)
        {
            label.text = text;
        }

        m_delegate?.OnTextLocalised();
    }
}
