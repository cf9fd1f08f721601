using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Input;

/// <summary>
/// The device's touch and pointer state of one host, sampled once at the start of every frame from
/// <see cref="script"/>. Finger 0 is the primary pointer. Edges (down, up) hold for the whole frame
/// in which they were sampled.
/// </summary>
public sealed class InputSystem : IHostSystem
{
    private readonly List<FingerState> m_fingers = [];
    private bool m_backKeyDown;
    private int m_sampledFrame = -1;

    /// <summary>The input of the current host, added to it on first use; none without a host.</summary>
    public static InputSystem? current => GameHost.Current is { } host ? Of(host) : null;

    /// <summary>Scripted input waiting to be sampled, one frame per sample.</summary>
    public InputScript script { get; } = new();

    /// <summary>Position of the primary pointer in pixels; it stays where the finger was last seen.</summary>
    public Vector2 pointerPosition => m_fingers.Count > 0 ? m_fingers[0].position : default;

    /// <summary>Whether the device's back key went down this frame.</summary>
    public bool backKeyDown => m_backKeyDown;

    /// <summary>Number of fingers seen so far: every finger index below it has a state.</summary>
    public int fingerCount => m_fingers.Count;

    /// <summary>Number of contacts this frame (fingers down, and fingers that went up this frame).</summary>
    public int touchCount
    {
        get
        {
            int count = 0;
            foreach (FingerState f in m_fingers)
            {
                if (IsContact(f))
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Whether <paramref name="finger"/> went down this frame.</summary>
    public bool GetButtonDown(int finger) => Finger(finger)?.downThisFrame ?? false;

    /// <summary>Whether <paramref name="finger"/> is held.</summary>
    public bool GetButton(int finger) => Finger(finger)?.held ?? false;

    /// <summary>Whether <paramref name="finger"/> went up this frame.</summary>
    public bool GetButtonUp(int finger) => Finger(finger)?.upThisFrame ?? false;

    /// <summary>Position of <paramref name="finger"/> in pixels (where it was last seen).</summary>
    public Vector2 GetPosition(int finger) => Finger(finger)?.position ?? default;

    /// <summary>Movement of <paramref name="finger"/> since the previous frame, in pixels; zero in its down frame.</summary>
    public Vector2 GetDelta(int finger) => Finger(finger)?.delta ?? default;

    /// <summary>The <paramref name="index"/>-th contact of this frame, in finger order.</summary>
    public Touch GetTouch(int index)
    {
        int seen = 0;
        for (int i = 0; i < m_fingers.Count; i++)
        {
            FingerState f = m_fingers[i];
            if (!IsContact(f))
            {
                continue;
            }

            if (seen == index)
            {
                return new Touch(i, f.position, f.delta, PhaseOf(f));
            }

            seen++;
        }

        throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch in this frame.");
    }

    /// <summary>
    /// Forgets every finger that is down and every edge of this frame: until a finger is lifted and put down
    /// again it reads as up, and its lifting produces no up edge.
    /// </summary>
    public void ResetInputAxes()
    {
        foreach (FingerState f in m_fingers)
        {
            if (f.held)
            {
                f.held = false;
                f.suppressed = true;
                f.canceledThisFrame = true;
            }

            f.downThisFrame = false;
            f.upThisFrame = false;
            f.delta = default;
        }

        m_backKeyDown = false;
    }

    /// <summary>The input system of <paramref name="host"/>, added to it when it has none.</summary>
    public static InputSystem Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<InputSystem>() ?? host.AddSystem(new InputSystem());
    }

    void IHostSystem.BeginFrame() => EnsureSampled();

    /// <summary>Samples this frame's input unless it already was (other systems that read input call it first).</summary>
    public void EnsureSampled()
    {
        int frame = Time.frameCount;
        if (frame == m_sampledFrame)
        {
            return;
        }

        m_sampledFrame = frame;
        Sample();
    }

    /// <summary>Takes the next frame of the script and updates the state.</summary>
    internal void Sample()
    {
        ScriptFrame? frame = script.TakeFrame();
        Span<Vector2> start = m_fingers.Count <= 16 ? stackalloc Vector2[16] : new Vector2[m_fingers.Count];
        for (int i = 0; i < m_fingers.Count; i++)
        {
            FingerState f = m_fingers[i];
            f.downThisFrame = false;
            f.upThisFrame = false;
            f.canceledThisFrame = false;
            f.delta = default;
            start[i] = f.position;
        }

        m_backKeyDown = frame?.backKey ?? false;
        if (frame == null)
        {
            return;
        }

        int known = m_fingers.Count;
        foreach (ScriptEvent e in frame.events)
        {
            FingerState f = FingerOrNew(e.finger);
            switch (e.kind)
            {
                case ScriptEventKind.Press:
                    f.position = e.position;
                    if (!f.held && !f.suppressed)
                    {
                        f.held = true;
                        f.downThisFrame = true;
                    }

                    break;
                case ScriptEventKind.Move:
                    f.position = e.position;
                    break;
                case ScriptEventKind.Release:
                    if (f.held)
                    {
                        f.held = false;
                        f.upThisFrame = true;
                    }

                    f.suppressed = false;
                    break;
            }
        }

        for (int i = 0; i < m_fingers.Count; i++)
        {
            FingerState f = m_fingers[i];
            bool moved = i < known && !f.downThisFrame && (f.held || f.upThisFrame);
            f.delta = moved ? f.position - start[i] : default;
        }
    }

    private FingerState? Finger(int finger) => finger >= 0 && finger < m_fingers.Count ? m_fingers[finger] : null;

    private FingerState FingerOrNew(int finger)
    {
        while (m_fingers.Count <= finger)
        {
            m_fingers.Add(new FingerState());
        }

        return m_fingers[finger];
    }

    private static bool IsContact(FingerState f) => f.held || f.upThisFrame || f.canceledThisFrame;

    private static TouchPhase PhaseOf(FingerState f) =>
        f.downThisFrame ? TouchPhase.Began
        : f.upThisFrame ? TouchPhase.Ended
        : f.canceledThisFrame ? TouchPhase.Canceled
        : f.delta != default ? TouchPhase.Moved
        : TouchPhase.Stationary;
}
