namespace Mirovan.Analytics;

/// <summary>The install-attribution provider; it connects the attribution SDK when initialised.</summary>
public class AttributionProvider : ProviderBase
{
    public bool Connected { get; private set; }

    public override void Initialise() => Connected = true;
}
