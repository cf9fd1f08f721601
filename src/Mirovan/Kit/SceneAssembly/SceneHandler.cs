using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace VLGameplay;

/// <summary>
/// Builds a stage from scenes loaded additively one after another: an optional start scene, the level's
/// pieces (chosen by <see cref="m_loader"/>), optional in-between scenes and an optional final scene. Each
/// piece's <see cref="SceneRoot"/> chains onto the previous one's exit. The handler remembers every scene
/// and anchor of a stage so that the stage can be unloaded, and maps stages past the end of a list onto
/// its last <see cref="m_loopedLevelbuffer"/> levels.
/// </summary>
public partial class SceneHandler : MonoSingleton<SceneHandler>
{
    public LoadType m_loader;

    /// <summary>Gap added after every exit point and at the start of a stage.</summary>
    public Vector3 m_sceneStartOffset = Vector3.zero;

    /// <summary>Added to the stage number to seed the random piece draws.</summary>
    public int m_randomSeedFudge;

    /// <summary>How many of a list's last levels repeat after its end (cut to the list's length at start).</summary>
    public int m_loopedLevelbuffer = 1;

    /// <summary>Anchors turn to face the previous exit direction.</summary>
    public bool m_useOrientation;

    public SceneReference m_startScene = new();
    public SceneReference m_inbetweenScene = new();
    public SceneReference m_finalScene = new();
    public SimpleSceneListData m_simple = new();
    public MultiSceneListData m_multiOverrideList = new();
    public MultiSceneListData m_multiDifficultyList = new();
    public StageDifficultyData m_difficultyData = new();

    private Vector3 m_nextRootForward = Vector3.forward;
    private Vector3 m_nextRootPosition = Vector3.zero;
    private Vector3 m_lastStageStartPosition = Vector3.zero;
    private readonly Dictionary<int, List<string>> m_loadedSceneNames = [];
    private readonly Dictionary<int, List<SceneRoot>> m_loadedSceneRoots = [];
    private readonly Dictionary<int, int> m_stageSizes = [];
    private int[] m_difficultyArray = [];
    private int m_currentLoadingStage;

    // The loads behind the recorded names, so that an unload takes exactly the scenes this stage loaded,
    // also when a scene name (an in-between scene, say) occurs more than once or in another stage too.
    private readonly Dictionary<int, List<AsyncOperation>> m_loadOperations = [];

    public Vector3 OrientationForNextRoot => m_nextRootForward;

    public Vector3 PositionForNextRoot => m_nextRootPosition;

    public Vector3 LastStageStartlPosition => m_lastStageStartPosition;

    public bool IsUsingOrientation => m_useOrientation;

    public LoadType LoadingType => m_loader;

    /// <summary>
    /// Builds stage <paramref name="stageIndex"/>: start scene, the level's pieces, final scene. With
    /// <paramref name="resetPosition"/> the chain starts again at the origin, otherwise where the last one
    /// ended. <paramref name="stageLoaded"/> runs once every requested scene has loaded and a frame has passed.
    /// </summary>
    public void LoadStage(int stageIndex, Action? stageLoaded = null, bool resetPosition = false)
    {
        m_currentLoadingStage = stageIndex;
        m_stageSizes[stageIndex] = 0;
        if (resetPosition)
        {
            m_nextRootPosition = Vector3.zero;
            m_lastStageStartPosition = Vector3.zero;
        }
        else
        {
            m_lastStageStartPosition = m_nextRootPosition;
        }

        m_nextRootPosition += m_sceneStartOffset;
        var requested = new List<AsyncOperation>();
        LoadIfExists(stageIndex, m_startScene, requested);
        LoadPieces(stageIndex, requested);
        LoadIfExists(stageIndex, m_finalScene, requested);
        StartRoutine(CallWhenLoaded(requested, stageLoaded));
    }

    /// <summary>
    /// Loads one named scene into stage <paramref name="scenarioIndex"/> without a start offset: with
    /// <paramref name="keepSamePos"/> at the start of the last stage, else with <paramref name="resetPosition"/>
    /// at the origin, else where the chain ended. The piece count does not change.
    /// </summary>
    public void LoadSceneByName(int scenarioIndex, string sceneName, Action? sceneLoaded = null, bool resetPosition = false, bool keepSamePos = false)
    {
        m_currentLoadingStage = scenarioIndex;
        if (keepSamePos)
        {
            m_nextRootPosition = m_lastStageStartPosition;
        }
        else if (resetPosition)
        {
            m_nextRootPosition = Vector3.zero;
            m_lastStageStartPosition = Vector3.zero;
        }
        else
        {
            m_lastStageStartPosition = m_nextRootPosition;
        }

        var requested = new List<AsyncOperation>();
        LoadScene(scenarioIndex, sceneName, requested);
        StartRoutine(CallWhenLoaded(requested, sceneLoaded));
    }

    /// <summary>Unloads every scene stage <paramref name="index"/> loaded and forgets the stage; the callback follows a frame later.</summary>
    public void UnloadStage(int index, Action? callback = null)
    {
        var requested = new List<AsyncOperation>();
        UnloadStageScenes(index, requested);
        m_loadedSceneNames.Remove(index);
        m_loadedSceneRoots.Remove(index);
        m_loadOperations.Remove(index);
        StartRoutine(CallWhenLoaded(requested, callback));
    }

    /// <summary>Unloads every scene of every stage and forgets them all; the callback follows a frame later.</summary>
    public void UnloadAll(Action? callback = null)
    {
        var requested = new List<AsyncOperation>();
        foreach (int stage in m_loadedSceneNames.Keys.Union(m_loadedSceneRoots.Keys).ToArray())
        {
            UnloadStageScenes(stage, requested);
        }

        m_loadedSceneNames.Clear();
        m_loadedSceneRoots.Clear();
        m_loadOperations.Clear();
        StartRoutine(CallWhenLoaded(requested, callback));
    }

    /// <summary>The client id of the stage's level in the simple or multi list; none for the difficulty load types.</summary>
    public string? GetStageClientId(int stageIndex) => m_loader switch
    {
        LoadType.SIMPLE_SCENE => m_simple.GetClientId(stageIndex, m_loopedLevelbuffer),
        LoadType.MULTI_SCENE => m_multiOverrideList.GetClientId(stageIndex, m_loopedLevelbuffer),
        _ => null,
    };

    /// <summary>
    /// The anchors registered while the stage loaded (empty for a loaded stage without anchors). A stage
    /// that was never loaded, or was unloaded, throws <see cref="KeyNotFoundException"/>.
    /// </summary>
    public List<SceneRoot> GetAllRootsForStage(int stageIndex)
    {
        if (m_loadedSceneRoots.TryGetValue(stageIndex, out List<SceneRoot>? roots))
        {
            return roots;
        }

        return m_loadedSceneNames.ContainsKey(stageIndex) ? [] : throw new KeyNotFoundException($"Stage {stageIndex} is not loaded");
    }

    /// <summary>The pieces counted for the stage; a stage never built throws <see cref="KeyNotFoundException"/>.</summary>
    public int GetScenarioSize(int index) =>
        m_stageSizes.TryGetValue(index, out int size) ? size : throw new KeyNotFoundException($"Stage {index} was never built");

    public int GetLevelSize(int scenarioIndex) => 1;

    public int GetTotalDifficulty(int scenarioIndex) => 0;

    /// <summary>Takes a woken anchor's exit as the next anchor's entry and adds it to the stage being loaded.</summary>
    public void RegisterRoot(SceneRoot newSceneRoot)
    {
        ArgumentNullException.ThrowIfNull(newSceneRoot);
        m_nextRootForward = newSceneRoot.EndPointForward.normalized;
        m_nextRootPosition = newSceneRoot.transform.position + newSceneRoot.EndPoint + m_sceneStartOffset;
        ListOf(m_loadedSceneRoots, m_currentLoadingStage).Add(newSceneRoot);
    }

    protected override void Init()
    {
        int levels = m_loader == LoadType.SIMPLE_SCENE ? m_simple.levels.Length : m_multiOverrideList.levels.Length;
        m_loopedLevelbuffer = Math.Min(m_loopedLevelbuffer, levels);
    }

    private static List<T> ListOf<T>(Dictionary<int, List<T>> map, int stage)
    {
        if (!map.TryGetValue(stage, out List<T>? list))
        {
            list = [];
            map[stage] = list;
        }

        return list;
    }

    private void LoadIfExists(int stage, SceneReference? scene, List<AsyncOperation> requested)
    {
        if (scene != null && scene.Exists())
        {
            LoadScene(stage, scene.GetName(), requested);
        }
    }

    private void LoadScene(int stage, string sceneName, List<AsyncOperation> requested)
    {
        ListOf(m_loadedSceneNames, stage).Add(sceneName);
        AsyncOperation? operation = SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Additive);
        if (operation != null)
        {
            requested.Add(operation);
            ListOf(m_loadOperations, stage).Add(operation);
        }
    }

    // Destroys the stage's anchors, then unloads every scene the stage loaded, with or without anchors.
    private void UnloadStageScenes(int stage, List<AsyncOperation> requested)
    {
        if (m_loadedSceneRoots.TryGetValue(stage, out List<SceneRoot>? roots))
        {
            foreach (SceneRoot root in roots.Where(r => r.IsAlive))
            {
                Destroy(root.gameObject);
            }
        }

        if (!m_loadOperations.TryGetValue(stage, out List<AsyncOperation>? loads))
        {
            return;
        }

        foreach (Scene scene in loads.Select(load => load.scene).Where(scene => scene.IsValid()))
        {
            AsyncOperation? unload = SceneManager.UnloadSceneAsync(scene);
            if (unload != null)
            {
                requested.Add(unload);
            }
        }
    }

    // Our loads finish at the end of the frame after the request, so the callback waits for them as
    // well as for the next frame; the caller then finds every anchor of the stage registered.
    private static IEnumerator CallWhenLoaded(List<AsyncOperation> requested, Action? callback)
    {
        yield return null;
        while (requested.Exists(operation => !operation.isDone))
        {
            yield return null;
        }

        callback?.Invoke();
    }
}
