namespace Mirovan.Game.Run;

public partial class LevelManager
{
    /// <summary>One entry of the playable level list.</summary>
    public class LevelInfo
    {
        public string scene = string.Empty;

        public MainEvil? hqPrefab;

        public string clientID = string.Empty;

        /// <summary>The level's display name from its document.</summary>
        public string name = string.Empty;
    }
}
