using Mirovan.Engine.Core;
using VLCore.UI;

namespace VLUserInterface;

/// <summary>The settings button of the game's screens: a press opens the settings popup.</summary>
public class SettingsButton : Behaviour
{
    public void OnPress() => PopUpBase.ShowPopup<PopUpSettings>(PopUpSettings.PATH, null);
}
