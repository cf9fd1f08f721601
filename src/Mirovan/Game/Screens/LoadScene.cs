using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>
/// The cover shown while a level scene is activated: the level manager switches its object on at each
/// activation and plays the tweens on its object (its hide animation) when the intro starts. The first
/// cover to wake is the one; a later one removes its own object, so the registered cover stays live.
/// </summary>
public class LoadScene : Behaviour
{
    public static LoadScene? instance;

    static LoadScene() => StaticState.Register(() => instance = null);

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            Log.Warning($"A second loading cover \"{name}\" woke; the first one stays and this one is removed");
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
