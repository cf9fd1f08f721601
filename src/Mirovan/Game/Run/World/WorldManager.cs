using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;

namespace Mirovan.Game.Run;

/// <summary>
/// The endless-track prototype: it follows the rocket's z position and removes the oldest world
/// segment on request. While the GUI configuration shows debug overlays it draws the buttons
/// "Spawn" (which does nothing) and "Delete".
/// </summary>
public class WorldManager : Behaviour
{
    public const string SPAWN_BUTTON = "Spawn";
    public const string DELETE_BUTTON = "Delete";

    private static readonly Rect s_spawnRect = new(10f, 1800f, 400f, 100f);
    private static readonly Rect s_deleteRect = new(430f, 1800f, 400f, 100f);

    /// <summary>The segment objects, oldest first.</summary>
    public List<GameObject> worldSegments = [];
    public int segmentIndex;
    public int numberOfSegments;
    public float playerZPos;

    /// <summary>Destroys the oldest segment and drops it from the list; with no segment it logs and does nothing.</summary>
    public void DeleteSegment()
    {
        if (worldSegments.Count == 0)
        {
            Log.Warning("World manager: there is no segment to delete");
            return;
        }

        GameObject oldest = worldSegments[0];
        worldSegments.RemoveAt(0);
        if (oldest != null)
        {
            Destroy(oldest);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        OverlayGUI.Register(this, DrawDebug);
    }

    protected override void Update()
    {
        base.Update();
        if (PlayerControllerTransformMovement.instance is { } rocket && rocket.IsAlive)
        {
            playerZPos = rocket.transform.position.z;
        }
    }

    protected override void OnDestroy()
    {
        OverlayGUI.Unregister(this);
        base.OnDestroy();
    }

    private void DrawDebug()
    {
        if (GUIConfiguration.instance is not { DebugGuiVisible: true })
        {
            return;
        }

        OverlayGUI.Button(s_spawnRect, SPAWN_BUTTON);
        if (OverlayGUI.Button(s_deleteRect, DELETE_BUTTON))
        {
            DeleteSegment();
        }
    }
}
