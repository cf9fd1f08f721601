using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>A marker of the scene's tutorial; the first one is kept in <see cref="instance"/>, a later one destroys its own object.</summary>
public class TutorialManager : Behaviour
{
    public static TutorialManager? instance;

    static TutorialManager() => StaticState.Register(() => instance = null);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
