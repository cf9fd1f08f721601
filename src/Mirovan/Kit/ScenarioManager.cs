using Mirovan.Foundation;

namespace VLGameplayDeprecated;

/// <summary>Retired scene singleton, kept so old scenes still load.</summary>
public class ScenarioManager : MonoSingleton<ScenarioManager>
{
    protected override void Init()
    {
    }
}
