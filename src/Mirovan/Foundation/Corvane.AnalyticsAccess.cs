/*
 * Passes game events to one of two independent targets: those sent by name, progression and the
 * player ID go to the handler, schema objects to the manager. Either may be null, and the calls
 * meant for it are then dropped without notice while the other target keeps working. An open event
 * is added first, then fetched or joined, and closed by its type, with or without a key.
 */
using Mirovan.Analytics;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Named events through the analytics handler, schema events through the analytics manager.</summary>
    public sealed class AnalyticsAccess
    {
        private readonly AnalyticsHandler? m_analyticsHandler;
        private readonly AnalyticsManager? m_analyticsManager;

        internal AnalyticsAccess(AnalyticsHandler? analyticsHandler, AnalyticsManager? analyticsManager)
        {
            m_analyticsHandler = analyticsHandler;
            m_analyticsManager = analyticsManager;
        }

        public void SendEvent(string eventName) => m_analyticsHandler?.SendEvent(eventName);

        public void SendEvent(string eventName, string paramName, object paramVal) =>
            m_analyticsHandler?.SendEvent(eventName, paramName, paramVal);

        public void SendEvent(string eventName, AnalyticsHandler.Param[] moreParams) =>
            m_analyticsHandler?.SendEvent(eventName, moreParams);

        /// <summary>
        /// An omitted score reaches the handler as -1, exactly like an explicit -1.
        /// </summary>
        public void SendProgressionEvent(int levelNumber, int stageNumber,
            AnalyticsHandler.ProgressPhase progressPhase, AnalyticsHandler.ProgressState progressState,
            int score = -1) =>
            m_analyticsHandler?.SendProgressionEvent(levelNumber, stageNumber, progressPhase, progressState,
                score);

        public void SetPlayerID(string playerID) => m_analyticsHandler?.SetUserId(playerID);

        public void AddEvent(ClosedSchema schema) => m_analyticsManager?.AddInstantEvent(schema);

        public void AddEvent(OpenSchema openSchema) => m_analyticsManager?.AddOpenEvent(openSchema);

        /// <summary>
        /// Without a manager the event is added nowhere and -1 comes back, so check for -1 before
        /// using the result as a key.
        /// </summary>
        public int AddEventWithKey(OpenSchema openSchema) =>
            m_analyticsManager?.AddOpenEventWithKey(openSchema) ?? -1;

        /// <summary>The open T, or none when none is open (nothing is joined).</summary>
        public T? GetOpenEvent<T>()
            where T : OpenSchema =>
            m_analyticsManager?.GetOpenEvent<T>();

        /// <summary>
        /// Can still return null despite its name, because without a manager there is nothing to
        /// open or join.
        /// </summary>
        public T? GetOrJoinEvent<T>()
            where T : OpenSchema, new() =>
            m_analyticsManager?.GetOpenOrJoinEvent<T>();

        public T? GetOrJoinEventWithKey<T>(int key)
            where T : OpenSchema, new() =>
            m_analyticsManager?.GetOpenOrJoinEventWithKey<T>(key);

        public void CloseEvent<T>()
            where T : OpenSchema =>
            m_analyticsManager?.CloseOpenEvent<T>();

        /// <summary>
        /// The type argument has to be written out, as it cannot be inferred from the key.
        /// </summary>
        public void CloseEventWithKey<T>(int key)
            where T : OpenSchema =>
            m_analyticsManager?.CloseOpenEventWithKey<T>(key);
    }
}
