using VLCore.UI;

namespace Mirovan.Game.Screens;

/// <summary>A popup whose one button closes it.</summary>
public class PopUpTapToContinue : PopUpBase
{
    public const string PATH = "Prefabs/PopUps/PopupTapToContinue";

    public void OnClosePressed() => Close();
}
