namespace Mirovan.Game.Run;

/// <summary>One recording: its file, length, frame rate and frames.</summary>
public class GhostData
{
    public string m_fileName = string.Empty;
    public float m_recordingTime;
    public float m_frameRate;
    public List<Frame> m_frames = [];
    public float m_deltaTime;
}
