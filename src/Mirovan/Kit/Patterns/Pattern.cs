using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// Plays the <see cref="PatternMovement"/>s on its object one after another, in component order, forwards or
/// ping-pong (0, 1, 2, 2 backwards, 1 backwards, 0 backwards, 0, 1, ...). The time a movement runs over its end
/// is carried into the next, so the movements join without losing time; a carried time longer than a movement
/// skips it.
/// </summary>
public class Pattern : Behaviour
{
    public PatternMovement[] m_movements = [];
    public int m_current = -1;
    public bool m_backWards;
    public float m_speedMultiplier = 1f;

    /// <summary>Time carried from one movement into the next, in seconds.</summary>
    public float m_timeOffset;
    public bool m_pingpong;
    public bool m_playOnStart = true;

    private Action<float>? m_next;

    /// <summary>Plays the next movement of the pattern.</summary>
    public void PlayPattern() => PlayNext();

    /// <summary>Stops the current movement where it stands; the pattern keeps its place and carried time.</summary>
    public void StopPattern()
    {
        if (m_current >= 0 && m_current < m_movements.Length)
        {
            m_movements[m_current].Stop(false);
        }
    }

    /// <summary>Takes a movement of this object in, after those already known.</summary>
    internal void Include(PatternMovement movement)
    {
        if (Array.IndexOf(m_movements, movement) < 0)
        {
            m_movements = [.. m_movements, movement];
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_movements = GetComponents<PatternMovement>();
    }

    protected override void Start()
    {
        base.Start();
        if (m_playOnStart)
        {
            PlayNext();
        }
    }

    /// <param name="carried">The carried time ran over in the current frame (the previous movement just ended).</param>
    private void PlayNext(bool carried = false)
    {
        if (Advance())
        {
            Play(carried);
        }
    }

    /// <summary>Moves to the next movement, turning at the ends when ping-ponging; false when there is none.</summary>
    private bool Advance()
    {
        int count = m_movements.Length;
        if (count == 0)
        {
            return false;
        }

        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        else if (!m_backWards && m_current >= count)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = count - 1;
            }
            else
            {
                m_current = 0;
            }
        }

        m_current = System.Math.Clamp(m_current, 0, count - 1);
        return true;
    }

    /// <summary>
    /// Plays the current movement with the carried time, skipping the movements that time covers. When a whole
    /// round of movements takes no time at all the carried time can never be used up, and the pattern stops.
    /// </summary>
    private void Play(bool carried)
    {
        int count = m_movements.Length;
        int skippedWithoutTime = 0;
        while (true)
        {
            PatternMovement movement = m_movements[m_current];
            float duration = movement.IsAlive ? movement.Duration : 0f;
            if (m_timeOffset < 0f)
            {
                m_timeOffset += duration;
                m_current--;
            }
            else if (m_timeOffset >= duration || !movement.IsAlive)
            {
                m_timeOffset -= duration;
            }
            else
            {
                m_next ??= OnMovementFinished;
                if (carried)
                {
                    movement.PlayCarried(m_next, m_timeOffset, m_speedMultiplier, m_backWards);
                }
                else if (m_backWards)
                {
                    movement.PlayBackwards(m_next, m_timeOffset, m_speedMultiplier);
                }
                else
                {
                    movement.Play(m_next, m_timeOffset, m_speedMultiplier);
                }

                return;
            }

            skippedWithoutTime = duration > 0f ? 0 : skippedWithoutTime + 1;

            // A ping-pong round visits each movement at most twice.
            if (skippedWithoutTime > 2 * count)
            {
                Log.Warning($"Pattern \"{name}\" has no movement that takes time; it stops");
                m_timeOffset = 0f;
                return;
            }

            Advance();
        }
    }

    private void OnMovementFinished(float overshoot)
    {
        m_timeOffset = overshoot;
        PlayNext(carried: true);
    }
}
