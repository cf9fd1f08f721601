using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLCore.UI;

/// <summary>
/// Asks the player to leave airplane mode: once a second of game time it checks again and closes itself
/// when the device is no longer in airplane mode. The system back button never closes it.
/// </summary>
public class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1.0f;

    private float m_timer = CHECK_TIME;

    public override bool AllowHardBackButtonPress() => false;

    protected override void Update()
    {
        base.Update();
        m_timer -= Time.deltaTime;
        if (m_timer > 0f)
        {
            return;
        }

        if (!(Corvane.Core?.IsAirplaneMode() ?? false))
        {
            Close();
        }

        m_timer = CHECK_TIME;
    }
}
