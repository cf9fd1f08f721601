using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace Mirovan.Game.Screens;

/// <summary>
/// The game's loading cover: it keeps the SDK's loading screen up, as one of its loaders, until the
/// first level's intro sends <see cref="GameplayEvents.LoadingFinished"/>; then it leaves and removes itself.
/// </summary>
public class FakeLoadingScreen : Behaviour
{
    protected override void Awake()
    {
        GameplayEvents.LoadingFinished += OnLoadingFinished;
        Corvane.GameCore?.RegisterObject(this);
    }

    protected override void OnDestroy() => GameplayEvents.LoadingFinished -= OnLoadingFinished;

    private void OnLoadingFinished()
    {
        GameplayEvents.LoadingFinished -= OnLoadingFinished;
        Corvane.GameCore?.UnregisterObject(this);
        Destroy(this);
    }
}
