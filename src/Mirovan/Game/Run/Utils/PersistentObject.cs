using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Keeps its object across scene loads.</summary>
public class PersistentObject : Behaviour
{
    protected override void Awake() => gameObject.MarkPersistent();
}
