using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>
/// The GUI configuration asset: panel fade times in seconds and the switch of the debug
/// overlays, the first asset of its type in "_Configuration", loaded on first use.
/// </summary>
public class GUIConfiguration : Configuration
{
    private static GUIConfiguration? _instance;

    public float winPanelDelay = 1f;
    public Color energyBarBackColor = Color.white;
    public Color energyBarFrameColor = Color.white;
    public Color energyBarEmptyBackGray = Color.gray;
    public Color energyBarEmptyFrameGray = Color.gray;
    public bool GuiVisible = true;

    /// <summary>Switches the debug overlays on (the world-segment prototype's buttons).</summary>
    public bool DebugGuiVisible;
    public string privacyPolicyURL = string.Empty;
    public bool physicalBackButtonEnable = true;
    public float showScreenTime = 0.7f;
    public float hideScreenTime = 0.7f;
    public float showPopupTime = 0.7f;
    public float hidePopusTime = 0.7f;

    static GUIConfiguration() => StaticState.Register(() => _instance = null);

    /// <summary>The shipped asset, loaded on first use; null (and looked up again next time) while there is none.</summary>
    public static GUIConfiguration? instance
    {
        get => _instance ??= Load<GUIConfiguration>();
        set => _instance = value;
    }
}
