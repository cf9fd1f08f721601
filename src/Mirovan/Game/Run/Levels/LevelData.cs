namespace Mirovan.Game.Run;

/// <summary>One level scene: the client id the server's level documents name it by and the scene to load.</summary>
public class LevelData
{
    public string clientID = string.Empty;

    public string scene = string.Empty;

    /// <summary>Kept with the asset; nothing reads it.</summary>
    public List<string> sceneChunks = [];
}
