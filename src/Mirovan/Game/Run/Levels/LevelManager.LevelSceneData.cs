using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

public partial class LevelManager
{
    /// <summary>A level scene that is loading or loaded.</summary>
    public class LevelSceneData
    {
        private readonly List<GameObject> m_rootObjects = [];

        public LevelSceneData(Scene scene, AsyncOperation asyncOp)
        {
            ArgumentNullException.ThrowIfNull(asyncOp);
            this.scene = scene;
            this.asyncOp = asyncOp;
            asyncOp.completed += OnLoaded;
        }

        public Scene scene { get; }

        public AsyncOperation asyncOp { get; }

        /// <summary>The scene's root objects by descending world z (copies made later are appended); empty until the load completes.</summary>
        public List<GameObject> rootObjects => m_rootObjects;

        private void OnLoaded(AsyncOperation operation)
        {
            m_rootObjects.Clear();
            m_rootObjects.AddRange(scene.GetRootGameObjects().OrderByDescending(r => r.transform.position.z));
        }
    }
}
