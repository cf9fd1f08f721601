using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>An editor asset that names one destroyed object; nothing reads it at run time.</summary>
public class ExplosiveSaveData
{
    public GameObject? destroyedGO;
}
