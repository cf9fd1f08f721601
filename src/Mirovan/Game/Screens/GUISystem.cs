using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>
/// The registry of a scene's panels: opens panels by id (optionally closing the others), keeps the history of
/// opened ids from the last <see cref="PanelNameID.Menu"/> on, and walks that history back when the device's
/// back key is pressed. The first instance is kept; a later one destroys its own object.
/// </summary>
public class GUISystem : Behaviour
{
    public static GUISystem? instance;

    public List<GUIPanel> allGuiPanels = [];
    public PanelNameID currentPanel;
    public List<PanelNameID> panelHistory = [];
    public bool physicalBackButtonEnable = true;

    static GUISystem() => StaticState.Register(() => instance = null);

    /// <summary>Registers a panel once.</summary>
    public void ReportNewPanel(GUIPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        if (allGuiPanels.Contains(panel))
        {
            return;
        }

        allGuiPanels.Add(panel);
        Log.Info($"NewPanelReported: {panel.nameID}");
    }

    /// <summary>Forgets a panel that is being destroyed.</summary>
    public void RemovePanel(GUIPanel panel) => allGuiPanels.Remove(panel);

    /// <summary>Opens with history, without closing the others.</summary>
    public void OpenPanel(PanelNameID id) => OpenPanel(id, true, false);

    /// <summary>Opens without history, closing the others.</summary>
    public void OpenPopup(PanelNameID id) => OpenPanel(id, false, true);

    /// <summary>Closes with history removal.</summary>
    public void ClosePanel(PanelNameID id) => ClosePanel(id, true);

    /// <summary>Closes without history removal.</summary>
    public void ClosePopup(PanelNameID id) => ClosePanel(id, false);

    /// <summary>Shows every panel of <paramref name="id"/>; an id no registered panel has does nothing.</summary>
    public void OpenPanel(PanelNameID id, bool addToHistory, bool closeOtherPanels)
    {
        foreach (GUIPanel panel in allGuiPanels.ToArray())
        {
            if (panel.nameID != id || !panel.IsAlive)
            {
                continue;
            }

            Log.Info("Open " + id);
            panel.ShowPanel();
            currentPanel = id;
            if (closeOtherPanels)
            {
                foreach (GUIPanel other in allGuiPanels.ToArray())
                {
                    if (other.nameID != id && other.IsAlive && other.isPanelVisible)
                    {
                        Log.Info("Close " + other.nameID);
                        other.HidePanel();
                    }
                }
            }

            if (addToHistory)
            {
                AddToHistory(id);
            }
        }
    }

    /// <summary>Hides every panel of <paramref name="id"/>; the current panel becomes the last one of the history.</summary>
    public void ClosePanel(PanelNameID id, bool removeFromHistory)
    {
        foreach (GUIPanel panel in allGuiPanels.ToArray())
        {
            if (panel.nameID != id || !panel.IsAlive)
            {
                continue;
            }

            Log.Info("Close " + id);
            panel.HidePanel();
            currentPanel = LastFromHistory();
            if (removeFromHistory)
            {
                RemoveFromHistory(id);
            }
        }
    }

    public void ClosePanelSafe(PanelNameID id, bool removeFromHistory) => ClosePanel(id, removeFromHistory);

    /// <summary>Opening the menu starts the history afresh; any other id is appended.</summary>
    public void AddToHistory(PanelNameID id)
    {
        if (id == PanelNameID.Menu)
        {
            panelHistory.Clear();
        }

        panelHistory.Add(id);
    }

    /// <summary>Removes the last entry when it is <paramref name="id"/>.</summary>
    public void RemoveFromHistory(PanelNameID id)
    {
        if (panelHistory.Count > 0 && panelHistory[^1] == id)
        {
            panelHistory.RemoveAt(panelHistory.Count - 1);
        }
    }

    /// <summary>The panel before the current one: the second-last entry, the only one, or the menu when empty.</summary>
    public PanelNameID LastFromHistory() => panelHistory.Count switch
    {
        0 => PanelNameID.Menu,
        1 => panelHistory[0],
        _ => panelHistory[^2],
    };

    protected override void Awake()
    {
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        physicalBackButtonEnable = GUIPanel.Config.physicalBackButtonEnable;
    }

    protected override void Update()
    {
        if (!physicalBackButtonEnable || !PointerInput.GetBackKeyDown())
        {
            return;
        }

        if (panelHistory.Count >= 2)
        {
            OpenPanel(panelHistory[^2], false, false);
            panelHistory.RemoveAt(panelHistory.Count - 1);
        }
        else
        {
            OpenPanel(PanelNameID.Menu, false, false);
            if (panelHistory.Count == 1)
            {
                panelHistory.Clear();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
