using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Ads;

/// <summary>The info button of a creative: each press shows or hides its privacy-policy panel.</summary>
public class InfoButtonController : Behaviour
{
    public GameObject? m_policyObject;
    public Button? m_policyButton;

    private bool m_policyShown;

    public bool PolicyShown => m_policyShown;

    public void OpenPolicy()
    {
        m_policyShown = !m_policyShown;
        m_policyObject?.SetActive(m_policyShown);
    }

    /// <summary>The button of the policy panel, for the player to open the privacy address.</summary>
    public Button? GetPolicyClickButton() => m_policyButton;
}
