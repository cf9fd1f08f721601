using Mirovan.Engine.Core;

namespace VLCore.Utils;

/// <summary>Base component of the SDK's interface components and of its scene singletons.</summary>
public class BaseBehaviour : Behaviour
{
    protected List<string>? m_imageRequests;

    protected override void OnDestroy()
    {
        m_imageRequests?.Clear();
        base.OnDestroy();
    }
}
