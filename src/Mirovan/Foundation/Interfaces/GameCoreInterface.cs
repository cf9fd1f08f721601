using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>The start-up's loading asset: the loading-screen template.</summary>
public class GameCoreInterface : Behaviour
{
    public GameObject? m_loadScreenPrefab;

    public GameObject? LoadScreenPrefab => m_loadScreenPrefab;
}
