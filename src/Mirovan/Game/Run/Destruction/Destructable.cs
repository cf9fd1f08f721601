using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>Editor data of a level: the positions, rotations and scales of its destructible props.</summary>
public class Destructable : Behaviour
{
    public List<Vector3> destructablePos = [];
    public List<Quaternion> destructableRot = [];
    public List<Vector3> destructableScale = [];
}
