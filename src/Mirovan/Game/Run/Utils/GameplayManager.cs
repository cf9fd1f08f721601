using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>A scene singleton without behaviour: the first instance is kept, a later one destroys its own object.</summary>
public class GameplayManager : Behaviour
{
    public static GameplayManager? instance;

    static GameplayManager() => StaticState.Register(() => instance = null);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
    }
}
