using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;

namespace Mirovan.Content;

/// <summary>The SDK's core interface templates: the info popup, the force-connection popup and the loading screen.</summary>
public static class CoreUITemplates
{
    public const string INFO_POPUP_PATH = "Prefabs/CoreUI/PopUpInfo";
    public const string FORCE_CONNECTION_POPUP_PATH = "Prefabs/CoreUI/PopUpForceConnection";
    public const string LOADING_SCREEN_PATH = "Prefabs/CoreUI/LoadingScreen";

    public const string INFO_POPUP_BODY = "Something went wrong. Please check your connection and try again.";
    public const string FORCE_CONNECTION_BODY = "No connection. Please switch off airplane mode to play.";
    public const string LOADING_TEXT = "Loading...";

    private static readonly Vector2 s_panelSize = new(860f, 640f);

    /// <summary>Registers the three templates and the settings popup under their resource paths with the current host.</summary>
    public static void Register()
    {
        Templates.Register(INFO_POPUP_PATH, BuildInfoPopUp(INFO_POPUP_BODY));
        Templates.Register(FORCE_CONNECTION_POPUP_PATH, BuildForceConnectionPopUp());
        Templates.Register(LOADING_SCREEN_PATH, BuildLoadingScreen());
        SettingsPopUpTemplate.Register();
    }

    /// <summary>The info popup: a dark backdrop, a panel with the body text and an "OK" button that closes it.</summary>
    public static GameObject BuildInfoPopUp(string bodyText)
    {
        GameObject template = Templates.Create("PopUpInfo");
        UITemplateParts.Stretch(template);
        PopUpInfo popUp = template.AddComponent<PopUpInfo>();
        UITemplateParts.PopupAnimator(template);
        Transform panel = Panel(template);
        popUp.m_bodyText = UITemplateParts.Label("Body", panel, new Vector2(0f, 80f), new Vector2(780f, 360f), bodyText, 44);
        Button ok = UITemplateParts.Button("OkButton", panel, new Vector2(0f, -220f), new Vector2(360f, 120f), "OK");
        ok.onClick.AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        return template;
    }

    /// <summary>The force-connection popup: a message and no button; it closes itself once the device is online.</summary>
    public static GameObject BuildForceConnectionPopUp()
    {
        GameObject template = Templates.Create("PopUpForceConnection");
        UITemplateParts.Stretch(template);
        template.AddComponent<PopUpForceConnection>();
        UITemplateParts.PopupAnimator(template);
        Transform panel = Panel(template);
        UITemplateParts.Label("Body", panel, Vector2.zero, new Vector2(780f, 520f), FORCE_CONNECTION_BODY, 44);
        return template;
    }

    /// <summary>The loading screen: an opaque cover over the whole canvas with the loading text.</summary>
    public static GameObject BuildLoadingScreen()
    {
        GameObject template = Templates.Create("LoadingScreen");
        UITemplateParts.Stretch(template);
        template.AddComponent<Image>().color = Color.black;
        VLLoadScreen screen = template.AddComponent<VLLoadScreen>();
        screen.m_loadingText = UITemplateParts.Label("LoadingText", template.transform, new Vector2(0f, -600f), new Vector2(800f, 120f), LOADING_TEXT, 56);
        return template;
    }

    private static Transform Panel(GameObject popUp)
    {
        UITemplateParts.FullScreenImage("Backdrop", popUp.transform, UITemplateParts.Backdrop);
        GameObject panel = UITemplateParts.Rect("Panel", popUp.transform, Vector2.zero, s_panelSize);
        panel.AddComponent<Image>();
        return panel.transform;
    }
}
