using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>
/// Opens the panel of each game state and closes the settings, pause and win panels. Its state handler takes
/// the game manager's state broadcasts' arguments (new state, previous state). The first instance is kept; a
/// later one destroys its own object.
/// </summary>
public class GUIManager : Behaviour
{
    public static GUIManager? instance;

    static GUIManager() => StaticState.Register(() => instance = null);

    /// <summary>Opens the panel of the new state: the menu, gameplay and game-over panels with history, settings and pause without; the others close.</summary>
    public void OnGameStatePreChange(GameState newState, GameState previousState)
    {
        if (GUISystem.instance is not { } system)
        {
            return;
        }

        switch (newState)
        {
            case GameState.Menu:
                system.OpenPanel(PanelNameID.Menu, true, true);
                break;
            case GameState.Settings:
                system.OpenPanel(PanelNameID.Settings, false, true);
                break;
            case GameState.PreGameplay:
                system.OpenPanel(PanelNameID.Gameplay, true, true);
                break;
            case GameState.Pause:
                system.OpenPanel(PanelNameID.Pause, false, true);
                break;
            case GameState.GameOverWin:
                system.OpenPanel(PanelNameID.GameoverWin, true, true);
                break;
            case GameState.GameOverLose:
                system.OpenPanel(PanelNameID.GameoverLose, true, true);
                break;
        }
    }

    public void CloseSettingsPanel()
    {
        GUISystem.instance?.ClosePanel(PanelNameID.Settings, false);
        GUISystem.instance?.OpenPanel(PanelNameID.Menu, true, true);
    }

    public void ClosePausePanel()
    {
        GUISystem.instance?.ClosePanel(PanelNameID.Pause, false);
        GUISystem.instance?.OpenPanel(PanelNameID.Gameplay, true, true);
    }

    public void CloseGameOverWinPanel() => GUISystem.instance?.ClosePanel(PanelNameID.GameoverWin, true);

    public void ButtonOnClick() => GUIEventSystemLock.instance?.LockForTime();

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
