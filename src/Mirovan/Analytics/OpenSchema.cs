using Mirovan.Engine.Core;
using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>
/// A schema event that stays open while callers fill it, and is sent when it is closed (or when the
/// application pauses or quits). Instances that share a join key are linked on the wire by the join id
/// last issued for that key: a schema opened as a new instance issues a fresh one, a joined schema
/// carries the one issued before it.
/// </summary>
public abstract class OpenSchema : BaseSchema
{
    /// <summary>Join ids by join key, for the whole process.</summary>
    private static readonly Dictionary<string, string> s_jointKeys = new(StringComparer.Ordinal);

    static OpenSchema() => StaticState.Register(s_jointKeys.Clear);

    protected OpenSchema(string? eventName)
        : base(eventName)
    {
    }

    public virtual bool RequiresJoinKey() => true;

    public abstract string GetUniqueKeyForJoin();

    /// <summary>Adds the join id of this schema's join key, when it needs one and one was issued.</summary>
    public override void ApplySpecialParams()
    {
        base.ApplySpecialParams();
        if (RequiresJoinKey() && s_jointKeys.TryGetValue(GetUniqueKeyForJoin() ?? string.Empty, out string? joinId))
        {
            SetDictValue<P.EventJointID>(joinId);
        }
    }

    /// <summary>Issues a fresh join id (a random GUID, lower-case 8-4-4-4-12) for this schema's join key.</summary>
    public void SetAsNewInstance() => s_jointKeys[GetUniqueKeyForJoin() ?? string.Empty] = Guid.NewGuid().ToString("D");
}
