using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>Hides and shows the SDK's core interface, for recording replays.</summary>
public class ReplayCanvasHelper : Behaviour
{
    /// <summary>Switches the core canvas between fully visible and hidden: exactly 1 becomes 0, anything else 1.</summary>
    public void HideUI()
    {
        Canvas? canvas = Corvane.Core?.GetCanvas();
        if (canvas == null || !canvas.IsAlive)
        {
            return;
        }

        CanvasGroup group = canvas.GetComponent<CanvasGroup>() ?? canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = group.alpha == 1f ? 0f : 1f;
    }
}
