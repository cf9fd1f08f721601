using Mirovan.Analytics;
using Mirovan.Foundation;

namespace Mirovan.Ads;

/// <summary>
/// Plays a creative's stages one after another: a skipped stage gives way to the next one (the last one
/// finishes the creative), an exit finishes it, a click-through counts a partition and reports the click.
/// Every report is recorded as an "ad_touches" event.
/// </summary>
public class XPromoStateMachineManager : XPromoState.IDelegate
{
    private readonly string? m_adId;
    private readonly List<XPromoState> m_stages;
    private readonly Action? m_failed;
    private readonly Action? m_finished;
    private readonly Action? m_clicked;
    private XPromoState? m_currentStage;
    private int m_stageIndex;
    private int m_partitionIndex;

    /// <param name="adId">The creative's id, recorded with every report.</param>
    /// <param name="stages">The stages, played in order; none fails the creative at once.</param>
    /// <param name="failed">Called when the creative cannot be played.</param>
    /// <param name="skipped">Kept for the callers' sake; a skip moves on or finishes instead.</param>
    /// <param name="finished">Called when the creative has finished.</param>
    /// <param name="clicked">Called on a click-through.</param>
    public XPromoStateMachineManager(string? adId, List<XPromoState>? stages, Action? failed, Action? skipped, Action? finished, Action? clicked)
    {
        m_adId = adId;
        m_stages = stages == null ? [] : [.. stages];
        m_failed = failed;
        Skipped = skipped;
        m_finished = finished;
        m_clicked = clicked;
        if (m_stages.Count == 0)
        {
            m_failed?.Invoke();
            return;
        }

        StartStage(TakeStage());
    }

    public Action? Skipped { get; }

    public XPromoState? CurrentStage => m_currentStage;

    /// <summary>1 for the first stage.</summary>
    public int StageIndex => m_stageIndex;

    /// <summary>Click-throughs counted in the current stage.</summary>
    public int PartitionIndex => m_partitionIndex;

    public void OnStageSkipped(string? appData)
    {
        Record(appData);
        if (m_stages.Count > 0)
        {
            StartStage(TakeStage());
        }
        else
        {
            m_finished?.Invoke();
        }
    }

    public void OnStageExit(string? appData)
    {
        Record(appData);
        m_finished?.Invoke();
    }

    public void OnUrlOpened(string? appData)
    {
        Record(appData);
        m_partitionIndex++;
        m_clicked?.Invoke();
    }

    private XPromoState? TakeStage()
    {
        if (m_stages.Count == 0)
        {
            return null;
        }

        XPromoState stage = m_stages[0];
        m_stages.RemoveAt(0);
        m_stageIndex++;
        return stage;
    }

    private void StartStage(XPromoState? stage)
    {
        m_currentStage = stage;
        if (stage == null)
        {
            m_failed?.Invoke();
            return;
        }

        stage.Initialise(this);
        m_partitionIndex = 0;
    }

    private void Record(string? appData) =>
        Corvane.Analytics?.AddEvent(new AdTouchesSchema(m_adId, appData, m_stageIndex, m_partitionIndex));
}
