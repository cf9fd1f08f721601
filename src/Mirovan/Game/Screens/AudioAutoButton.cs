using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>
/// The automatic click sound: at the end of a frame in which the finger went down on a control, the
/// sound list's "AutoButton" clip plays once, unless sound effects are off or the control is tagged
/// "DontTriggerAutoButtonSound".
/// </summary>
public class AudioAutoButton : Behaviour
{
    public const string DONT_TRIGGER_TAG = "DontTriggerAutoButtonSound";

    /// <summary>The audio channel of the click.</summary>
    public const int CHANNEL = 2;

    protected override void LateUpdate()
    {
        if (Corvane.Audio is not { SFXEnabled: true } audio
            || audio.AudioSoundList?.AutoButton is not { audioClip: not null } clip
            || !PointerInput.GetMouseButtonDown(0)
            || EventSystem.current?.currentSelectedGameObject is not { } selected
            || selected.GetComponent<Selectable>() is null
            || selected.CompareTag(DONT_TRIGGER_TAG))
        {
            return;
        }

        Velmora.PlayOneShotSFX(clip, 1f, CHANNEL, 1f);
    }
}
