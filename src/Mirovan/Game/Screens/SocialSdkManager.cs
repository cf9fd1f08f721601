using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>
/// Starts the social-network SDK and activates the app with it on the component's first frame. While the
/// SDK's own views cover the game, game time stands still. One per process: a later copy removes itself
/// (its object stays).
/// </summary>
public class SocialSdkManager : Behaviour
{
    public static SocialSdkManager? instance;

    static SocialSdkManager() => StaticState.Register(() => instance = null);

    private static SocialNetworkSdk Sdk => VendorServices.current.socialNetwork;

    /// <summary>Reports a finished tutorial; nothing calls it.</summary>
    public void TutorialDoneEvent() => Sdk.LogAppEvent(SocialNetworkSdk.EVENT_COMPLETED_TUTORIAL);

    /// <summary>Reports a level reached, its number as the value; nothing calls it.</summary>
    public void TutorialDoneEvent(int level) => Sdk.LogAppEvent(SocialNetworkSdk.EVENT_ACHIEVED_LEVEL, level);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this, componentOnly: true);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        if (Sdk.isInitialized)
        {
            Sdk.ActivateApp();
        }
        else
        {
            Sdk.Init(InitCallback, OnHideUnity);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static void InitCallback()
    {
        if (Sdk.isInitialized)
        {
            Sdk.ActivateApp();
            Log.Info("The social SDK is initialised; the app is activated");
        }
        else
        {
            Log.Warning("The social SDK did not initialise; the app is not activated");
        }
    }

    /// <summary>Game time runs while the game is shown and stands still while the SDK's views hide it.</summary>
    private static void OnHideUnity(bool isGameShown)
    {
        Time.timeScale = isGameShown ? 1f : 0f;
        Log.Info(isGameShown ? "The social SDK shows the game again; time runs" : "The social SDK hides the game; time stops");
    }
}
