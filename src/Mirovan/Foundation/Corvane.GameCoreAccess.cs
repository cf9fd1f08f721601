/*
 * Joins two unrelated services: objects are registered with a load manager that is passed in and
 * may be null, while level and stage calls go to a progress counter created here. Game code
 * reaches the counter through the ProgressManager property, and its wrapper lives as long as this
 * object.
 */
namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>The loading gate's loaders and the SDK's level and stage counter.</summary>
    public sealed class GameCoreAccess
    {
        private readonly VLLoadManager? m_loadManager;
        private readonly ProgressManagerAccess m_progressManagerAccess;

        internal GameCoreAccess(VLLoadManager? loadManager)
        {
            m_loadManager = loadManager;
            m_progressManagerAccess = new ProgressManagerAccess();
        }

        public ProgressManagerAccess ProgressManager => m_progressManagerAccess;

        /// <summary>
        /// Without a load manager the object is not recorded anywhere, and the matching
        /// UnregisterObject does nothing either.
        /// </summary>
        public void RegisterObject(object objectReference) => m_loadManager?.AddObject(objectReference);

        public void UnregisterObject(object objectReference) => m_loadManager?.UnregisterObject(objectReference);

        /// <summary>The level and stage counter; answers 0 or does nothing without one.</summary>
        public sealed class ProgressManagerAccess
        {
            private readonly Foundation.ProgressManager? m_progressManager;

            internal ProgressManagerAccess()
            {
                // The counter is made here rather than passed in, so each GameCoreAccess works on
                // its own ProgressManager instance.
                m_progressManager = new Foundation.ProgressManager();
            }

            public int GetCurrentLevel() => m_progressManager?.CurrentLevel ?? 0;

            public int GetCurrentStage() => m_progressManager?.CurrentStage ?? 0;

            public void StartStage() => m_progressManager?.StartStage();

            /// <summary>
            /// Omitted arguments reach the counter as a level size of 1 and a score of -1;
            /// FailStage uses the same -1.
            /// </summary>
            public bool CompleteStage(int levelSize = 1, int score = -1) =>
                m_progressManager?.CompleteStage(levelSize, score) ?? false;

            public void FailStage(int score = -1) => m_progressManager?.FailStage(score);

            public void OverrideLevel(int level) => m_progressManager?.OverrideLevel(level);

            public void OverrideStage(int stage) => m_progressManager?.OverrideStage(stage);
        }
    }
}
