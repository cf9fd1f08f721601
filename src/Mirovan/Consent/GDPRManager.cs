using Mirovan.Engine.Core;

namespace Mirovan.Consent;

/// <summary>
/// The consent service: keeps the player's consent answer and decides when the consent popup is due. Until
/// the consent rules are in place it only keeps its delegate.
/// </summary>
public class GDPRManager
{
    public interface IDelegate
    {
        GameObject? GetGDPRPopUpPrefab();
    }

    protected IDelegate? m_delegate;

    public IDelegate? Delegate => m_delegate;

    public virtual void Initialise(IDelegate? myDelegate) => m_delegate = myDelegate;

    public virtual void DoOnApplicationPause(bool pause)
    {
    }
}
