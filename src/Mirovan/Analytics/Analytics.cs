using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;

namespace VLGameplay;

/// <summary>
/// The scene analytics component: wherever a scene holds it, it sets the frame rate to 60 and on its first
/// frame starts the product-analytics SDK, the crash reporter (once its platform reports the dependencies
/// available) and the social SDK, whose app it activates again on every resume.
/// </summary>
public class Analytics : Behaviour
{
    public const int TARGET_FRAME_RATE = 60;

    protected override void Awake() => Time.targetFrameRate = TARGET_FRAME_RATE;

    protected override void Start()
    {
        VendorServices vendors = VendorServices.current;
        vendors.productAnalytics.Initialize();
        CrashReporter? reporter = DeviceServices.Current?.CrashReporter;
        reporter?.CheckAndFixDependencies(status =>
        {
            if (status == CrashReporter.DependenciesAvailable)
            {
                reporter.GetDefaultInstance();
            }
            else
            {
                Log.Error("Could not resolve all crash reporter dependencies: " + status);
            }
        });
        vendors.socialNetwork.Init(SocialProvider.InitCallback);
    }

    protected override void OnApplicationPause(bool pause)
    {
        SocialNetworkSdk social = VendorServices.current.socialNetwork;
        if (!pause && social.isInitialized)
        {
            social.ActivateApp();
        }
    }
}
