using System.Collections;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// Plays an advertising creative only while the screen is touched: a touch ramps the animators of its
/// objects up to full speed and a release ramps them down, over <see cref="m_playStopTime"/> seconds of real
/// time. The first touch starts the authored sequences at once; later touches and releases ramp the game's
/// time scale, on which the sequences run. Once the creative completes, touches change nothing.
/// </summary>
public class CPIAnimationPlayer : Behaviour
{
    /// <summary>Roots whose animators and sequence directors are driven.</summary>
    public GameObject[] m_gameObjects = [];

    /// <summary>Seconds of a speed ramp.</summary>
    public float m_playStopTime;

    public List<Animator> m_animators = [];
    public List<Director> m_directors = [];

    /// <summary>Touches drive playback while set.</summary>
    public bool m_enabled = true;

    /// <summary>The sequences have been started once.</summary>
    public bool m_playing;

    /// <summary>Ramps every animator up to full speed; starts the sequences the first time, and ramps the time scale up after.</summary>
    public void Play(float time)
    {
        foreach (Animator animator in m_animators)
        {
            StartRoutine(Ramp(speed => animator.speed = speed, 0f, 1f, time));
        }

        if (!m_playing)
        {
            foreach (Director director in m_directors)
            {
                director.Play();
            }

            m_playing = true;
        }
        else if (m_directors.Count > 0)
        {
            StartRoutine(Ramp(scale => Time.timeScale = scale, 0f, 1f, time));
        }
    }

    /// <summary>Ramps every animator down to a halt, and the time scale too once the sequences run, which freezes them.</summary>
    public void Stop(float time)
    {
        foreach (Animator animator in m_animators)
        {
            StartRoutine(Ramp(speed => animator.speed = speed, 1f, 0f, time));
        }

        if (m_playing && m_directors.Count > 0)
        {
            StartRoutine(Ramp(scale => Time.timeScale = scale, 1f, 0f, time));
        }
    }

    protected override void Awake()
    {
        base.Awake();
        TouchArea.Input += OnInput;
        CPICompletedEvent.CPILevelComplete += OnLevelComplete;
        foreach (GameObject root in m_gameObjects)
        {
            if (root != null && root.IsAlive)
            {
                m_animators.AddRange(root.GetComponentsInChildren<Animator>());
                m_directors.AddRange(root.GetComponentsInChildren<Director>());
            }
        }

        Stop(0f);
        Time.timeScale = 1f;
    }

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnInput;
        CPICompletedEvent.CPILevelComplete -= OnLevelComplete;
        base.OnDestroy();
    }

    /// <summary>
    /// Writes the value from <paramref name="from"/> toward <paramref name="to"/> once a frame on real time,
    /// and the end value once <paramref name="time"/> has passed (at once for a time of 0). Ramps do not
    /// stop one another: while several run, each writes every frame.
    /// </summary>
    private static IEnumerator Ramp(Action<float> set, float from, float to, float time)
    {
        float elapsed = 0f;
        while (elapsed < time)
        {
            set(MathX.Lerp(from, to, elapsed / time));
            yield return null;
            elapsed += Time.unscaledDeltaTime;
        }

        set(to);
    }

    private void OnInput(TouchArea.PressType type)
    {
        if (!m_enabled)
        {
            return;
        }

        if (type == TouchArea.PressType.DOWN)
        {
            Play(m_playStopTime);
        }
        else
        {
            Stop(m_playStopTime);
        }
    }

    private void OnLevelComplete() => m_enabled = false;
}
