using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace VLGameplayDeprecated;

/// <summary>Retired: a level chunk with an end point, kept so old scenes still load.</summary>
public class Chunk : Behaviour
{
    public Vector3 m_endPoint = Vector3.zero;
    public Vector3 m_endPointForward = new(0f, 0f, 1f);
    public Vector3 m_helperLinesOffset = Vector3.zero;
    public bool m_drawGizmos = true;

    /// <summary>The end point offset turned by the object's world rotation.</summary>
    public Vector3 EndPoint => transform.rotation * m_endPoint;

    /// <summary>The end direction turned by the object's world rotation.</summary>
    public Vector3 EndPointForward => transform.rotation * m_endPointForward;

    /// <summary>Stores the raw offset.</summary>
    public void SetEndPoint(Vector3 endPoint) => m_endPoint = endPoint;

    public void HandleCleanChunks() => Destroy(gameObject);
}
