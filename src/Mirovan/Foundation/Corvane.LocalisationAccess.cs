/*
 * Looks up a text by key in the text manager and answers null without one, so callers need a
 * fallback text of their own.
 */
using VLLocalisation.Localisation;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Localised texts through the text manager.</summary>
    public sealed class LocalisationAccess
    {
        private readonly TextManager? m_textManager;

        internal LocalisationAccess(TextManager? textManager)
        {
            m_textManager = textManager;
        }

        public string? GetLocalisedString(string key) => m_textManager?.Get(key);
    }
}
