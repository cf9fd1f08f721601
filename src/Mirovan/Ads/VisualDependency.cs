using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>An object switched with a cross-promotion view: active while it shows when <see cref="show"/> is true, else the opposite.</summary>
[Serializable]
public class VisualDependency
{
    public bool show;
    public GameObject? gameObject;
}
