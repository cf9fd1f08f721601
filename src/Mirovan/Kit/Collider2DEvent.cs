using Mirovan.Engine.Physics;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>An editor-wired event that receives the other 2D collider of a trigger contact.</summary>
public class Collider2DEvent : PersistentEvent<Collider2D>
{
}
