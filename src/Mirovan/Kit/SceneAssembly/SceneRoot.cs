using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>
/// The anchor of a stage piece. When its scene loads it places itself so that its entry point lands on
/// the scene handler's next position (turned to the previous exit direction when the handler asks for
/// it), then hands the handler its exit point, so the pieces of a stage form one chain.
/// </summary>
public class SceneRoot : Behaviour
{
    /// <summary>Exit point relative to the anchor, in its own axes.</summary>
    public Vector3 m_endPosition = Vector3.zero;

    /// <summary>Entry point relative to the anchor, in its own axes.</summary>
    public Vector3 m_startPosition = Vector3.zero;

    /// <summary>Exit direction in the anchor's own axes.</summary>
    public Vector3 m_endPointForward = Vector3.forward;

    /// <summary>The entry offset turned by the anchor's world rotation (its position not added).</summary>
    public Vector3 StartPoint => transform.rotation * m_startPosition;

    /// <summary>The exit offset turned by the anchor's world rotation (its position not added).</summary>
    public Vector3 EndPoint => transform.rotation * m_endPosition;

    /// <summary>The exit direction turned by the anchor's world rotation.</summary>
    public Vector3 EndPointForward => transform.rotation * m_endPointForward;

    /// <summary>For editing: the entry point as the anchor's position plus the raw offset; set as a world point.</summary>
    public Vector3 StartPointEditor
    {
        get => transform.position + m_startPosition;
        set => m_startPosition = value - transform.position;
    }

    /// <summary>For editing: the exit point as the anchor's position plus the raw offset; set as a world point.</summary>
    public Vector3 EndPointEditor
    {
        get => transform.position + m_endPosition;
        set => m_endPosition = value - transform.position;
    }

    /// <summary>For editing: the raw exit direction.</summary>
    public Vector3 EndPointForwardEditor
    {
        get => m_endPointForward;
        set => m_endPointForward = value;
    }

    public void SetStartPoint(Vector3 startPoint) => m_startPosition = startPoint;

    public void SetEndPoint(Vector3 endPoint) => m_endPosition = endPoint;

    public void SetEndPointForward(Vector3 forward) => m_endPointForward = forward;

    protected override void Awake()
    {
        base.Awake();
        SceneHandler? handler = SceneHandler.Instance;
        if (handler == null)
        {
            return;
        }

        if (handler.IsUsingOrientation)
        {
            transform.forward = handler.OrientationForNextRoot;
        }

        transform.position = handler.PositionForNextRoot - StartPoint;
        handler.RegisterRoot(this);
    }
}
