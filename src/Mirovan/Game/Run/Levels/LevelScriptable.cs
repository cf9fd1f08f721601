using GameRequests;

namespace Mirovan.Game.Run;

/// <summary>An editor-set level document.</summary>
public class LevelScriptable
{
    public Level? level;
}
