using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace VLCore.UI;

/// <summary>The core interface service: the core canvas and the info popup.</summary>
public class CoreUI
{
    public interface IDelegate
    {
        GameObject? GetInfoPopUp();

        GameObject? GetForceConnectionPopUp();

        Canvas? GetCanvas();

        GameObject? GetIDFAPopUp();

        GameObject? GetVelmoraIDFAPopUp();
    }

    protected IDelegate? m_delegate;

    public virtual void Initialise(IDelegate? del) => m_delegate = del;

    public Canvas? GetCanvas() => m_delegate?.GetCanvas();

    /// <summary>
    /// Shows the info popup with the closed callback; a non-empty override replaces its body text. Without an
    /// interface nothing is shown and the callback is never called.
    /// </summary>
    public void ShowInfoPopUp(Action? closedCallback, string? overrideBodyText)
    {
        if (m_delegate == null)
        {
            return;
        }

        PopUpInfo? popUp = PopUpBase.ShowPopup<PopUpInfo>(m_delegate.GetInfoPopUp(), closedCallback);
        popUp?.Init(overrideBodyText);
    }
}
