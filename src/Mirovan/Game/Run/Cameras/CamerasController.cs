using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>A simple switcher over a list of cameras: one camera's object on, every other off. One per scene.</summary>
public class CamerasController : Behaviour
{
    public static CamerasController? instance;

    public List<VirtualCamera?> cams = [];

    static CamerasController() => StaticState.Register(() => instance = null);

    /// <summary>Switches on the object of camera <paramref name="index"/> and off the objects of the others.</summary>
    public void ChangeCamera(int index)
    {
        for (int i = 0; i < cams.Count; i++)
        {
            if (cams[i] is { } camera && camera.IsAlive)
            {
                camera.gameObject.SetActive(i == index);
            }
        }
    }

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
