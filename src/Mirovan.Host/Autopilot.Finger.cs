using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Host;

public sealed partial class Autopilot
{
    /// <summary>Lifts the finger off the screen, dropping the taps and drags not yet played, so nothing more is pressed once play has stopped.</summary>
    public void LiftFinger()
    {
        m_finger.Clear();
        m_fingerDown = false;
    }

    /// <summary>Taps the centre of <paramref name="element"/> on the screen, as a finger does, and plays the tap's two frames.</summary>
    private bool Tap(Component element)
    {
        TapOnScreen(element);
        return Step() && Step();
    }

    /// <summary>Puts a tap on the middle of the element into the finger's script; the tap plays over the next two frames.</summary>
    private void TapOnScreen(Component element)
    {
        Engine.Math.Vector2 centre = RectTransformUtility.ScreenRect(RectTransform.Of(element.gameObject)).center;
        m_finger.Tap(centre.x, centre.y);
    }

    private void ReleaseFinger()
    {
        if (m_fingerDown)
        {
            m_finger.Release(0);
            m_fingerDown = false;
        }
    }
}
