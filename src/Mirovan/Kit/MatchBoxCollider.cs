using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>Marks its object; it has no behaviour of its own.</summary>
public class MatchBoxCollider : Behaviour
{
}
