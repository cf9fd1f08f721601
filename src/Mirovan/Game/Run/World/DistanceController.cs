using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// The best-distance marker: it stands at the player's best distance along z and sinks out of
/// view when a run stops past it or less than 10 units short of it.
/// </summary>
public class DistanceController : Behaviour
{
    public const float NEAR_RECORD_DISTANCE = 10f;
    public const float SUNK_HEIGHT = -10f;
    public const float SINK_SECONDS = 0.7f;

    public static DistanceController? instance;

    /// <summary>The marker's transform (scene data).</summary>
    public Transform? RecordHolderVisual;

    /// <summary>The best distance, in units along z.</summary>
    public float currentRecord;

    static DistanceController() => StaticState.Register(() => instance = null);

    /// <summary>Sinks the marker when the stop at <paramref name="z"/> beat the record or came within 10 units of it.</summary>
    public void OnPlayerStopped(float z)
    {
        if ((currentRecord < z || currentRecord - z < NEAR_RECORD_DISTANCE) && RecordHolderVisual != null)
        {
            Tweens.MoveY(RecordHolderVisual, SUNK_HEIGHT, SINK_SECONDS);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        SceneSingleton.Claim(ref instance, this);
    }

    protected override void Start()
    {
        base.Start();
        currentRecord = GameManager.instance?.Progress.bestDistance ?? 0f;
        if (RecordHolderVisual != null)
        {
            RecordHolderVisual.position = new Vector3(0f, 0f, currentRecord);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        base.OnDestroy();
    }
}
