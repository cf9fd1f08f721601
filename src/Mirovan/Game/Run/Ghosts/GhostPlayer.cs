using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Game.Run;

/// <summary>
/// Plays a recording back through an AI controller, one physics step at a time, at the recorded
/// speed times the controller's rubber-banding factor (when rubber banding is on). Poses between
/// frames are interpolated, the first 3 s blend from where the ghost stood, and recorded events
/// are handed to the controller as playback passes their frames.
/// </summary>
public class GhostPlayer : Behaviour
{
    private IGhostPlayerInterface? m_aiController;
    private GhostData? m_ghostData;
    private Vector3 m_initialPos;
    private float m_rubberBandSpeedControl = 1f;
    private float m_time;
    private int m_lastFrame;
    private float m_topSpeedModifier = 1f;
    private float m_lerpTime = 3f;
    private bool m_doRubberBanding;

    /// <summary>Playback seconds since the start.</summary>
    public float PlaybackTime => m_time;

    /// <summary>The recording being played; null when none.</summary>
    public GhostData? Data => m_ghostData;

    /// <summary>Seconds over which the start blends from the ghost's own position into the recording.</summary>
    public float LerpTime
    {
        get => m_lerpTime;
        set => m_lerpTime = value;
    }

    public void RegisterAiController(IGhostPlayerInterface ai) => m_aiController = ai;

    /// <summary>Loads the next recording of the shuffled playlist and plays it.</summary>
    public void StartPlayBack() => GhostManager.Instance?.LoadRandomGhostData(StartPlayback);

    public void StartPlayback(GhostData data) => m_ghostData = data;

    /// <summary>The top speed stays 1, whatever is passed.</summary>
    public void SetSpeedModifier(float a) => m_topSpeedModifier = 1f;

    protected override void Awake()
    {
        base.Awake();
        GameplayEvents.RestartedGame += ResetPlayback;
    }

    protected override void Start()
    {
        base.Start();
        ResetPlayback();
    }

    protected override void OnDestroy()
    {
        GameplayEvents.RestartedGame -= ResetPlayback;
        base.OnDestroy();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (m_ghostData is not { m_frames.Count: > 0 } data || m_aiController == null || !m_aiController.IsMoving())
        {
            return;
        }

        m_rubberBandSpeedControl = (m_doRubberBanding ? m_aiController.RubberbandingValue() : 1f) * m_topSpeedModifier;
        m_time += Time.deltaTime * m_rubberBandSpeedControl;
        float f = m_time * data.m_frameRate;
        int i = (int)f;
        List<Frame> frames = data.m_frames;
        if (i >= 0 && i < frames.Count - 1)
        {
            if (m_lastFrame < i)
            {
                TriggerEvents(frames[i + 1].frameEvent);
                m_lastFrame = i;
            }

            Vector3 position = Vector3.Lerp(frames[i].position, frames[i + 1].position, f - i);
            Quaternion rotation = Quaternion.Lerp(frames[i].rotation, frames[i + 1].rotation, f - i);
            if (m_time < m_lerpTime)
            {
                position = Vector3.Lerp(m_initialPos, position, m_time / m_lerpTime);
            }

            m_aiController.SetRecordData(position, rotation);
        }
        else
        {
            m_aiController.Finish();
            m_ghostData = null;
        }
    }

    private void ResetPlayback()
    {
        m_time = 0f;
        m_lastFrame = 0;
        m_initialPos = transform.position;
        m_doRubberBanding = GhostManager.RubberBandingOnPlay;
    }

    private void TriggerEvents(int bits)
    {
        uint set = unchecked((uint)bits);
        for (int k = 0; k < 32 && set != 0; k++, set >>= 1)
        {
            if ((set & 1u) != 0)
            {
                m_aiController!.TriggerEvent(k);
            }
        }
    }
}
