/*
 * Gives read access to two settings documents, the current one and the default, both fetched from
 * the settings manager and both null without one.
 */
using VLGameSettings.GameSettings;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>The current remote settings document.</summary>
    public sealed class GameSettingsAccess
    {
        private readonly GameSettingsManager? m_gameSettingsManager;

        internal GameSettingsAccess(GameSettingsManager? gameSettingsManager)
        {
            m_gameSettingsManager = gameSettingsManager;
        }

        /// <summary>
        /// Nothing is kept here: each call asks the manager again, so fetch the document anew
        /// instead of holding on to an earlier result.
        /// </summary>
        public VLGameSettings.GameSettings.GameSettings? GetGameSettings() =>
            m_gameSettingsManager?.GetGameSettings();

        /// <summary>The default document the settings manager started with.</summary>
        public VLGameSettings.GameSettings.GameSettings? GetDefaultGameSettings() =>
            m_gameSettingsManager?.GetDefaultGameSettings();
    }
}
