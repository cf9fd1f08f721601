using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>The sound switch of a creative: shows the icon of its state and announces each change.</summary>
public class AdAudioController : Behaviour
{
    public GameObject? m_audioOnObject;
    public GameObject? m_audioOffObject;

    private bool m_audioOn = true;

    public bool AudioOn => m_audioOn;

    public void ToggleAudio()
    {
        m_audioOn = !m_audioOn;
        m_audioOnObject?.SetActive(m_audioOn);
        m_audioOffObject?.SetActive(!m_audioOn);
        XPromoDisplayDriverEvents.SendOnAudioButtonClickedEvent(m_audioOn);
    }
}
