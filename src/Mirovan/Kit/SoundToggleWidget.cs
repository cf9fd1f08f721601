using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// One button for music and sound effects together: a press sets both switches to the opposite of the music
/// switch, and <see cref="m_on"/> or <see cref="m_off"/> shows which way music is.
/// </summary>
public class SoundToggleWidget : Behaviour
{
    /// <summary>Shown while music is on.</summary>
    public GameObject? m_on;

    /// <summary>Shown while music is off.</summary>
    public GameObject? m_off;

    /// <summary>Wired to the button. Effects follow music even when they differed.</summary>
    public void OnMusicTooglePressed()
    {
        if (Corvane.Audio is { } audio)
        {
            bool on = !audio.MusicEnabled;
            audio.MusicEnabled = on;
            audio.SFXEnabled = on;
        }

        Refresh();
    }

    protected override void Start()
    {
        base.Start();
        Refresh();
    }

    private void Refresh()
    {
        bool music = Corvane.Audio?.MusicEnabled ?? false;
        if (m_on is { IsAlive: true } on)
        {
            on.SetActive(music);
        }

        if (m_off is { IsAlive: true } off)
        {
            off.SetActive(!music);
        }
    }
}
