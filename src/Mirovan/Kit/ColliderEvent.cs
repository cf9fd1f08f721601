using Mirovan.Engine.Physics;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>An editor-wired event that receives the other collider of a contact.</summary>
public class ColliderEvent : PersistentEvent<Collider>
{
}
