using Mirovan.Foundation;
using VLCore.UI;
using VLCore.Utils;

namespace Mirovan.Server;

/// <summary>
/// The popup that an answer demanding an application upgrade shows: it reports itself to
/// analytics as "forced_upgrade_popup" with the application version when it is made.
/// </summary>
public class PopupForceUpgrade : PopUpBase
{
    public const string EVENT_NAME = "forced_upgrade_popup";

    protected override void Awake()
    {
        base.Awake();
        Corvane.Analytics?.SendEvent(EVENT_NAME, "game_edition_version", Application.GetApplicationVersion());
    }
}
