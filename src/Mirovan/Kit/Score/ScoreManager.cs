using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The score of the current run, the best score ever (stored under "bestScore" plus the placement) and
/// the best score since the program started, each per placement, a name the game chooses.
/// </summary>
public class ScoreManager : MonoSingleton<ScoreManager>
{
    /// <summary>The initial placement (spelled so: stored keys carry it).</summary>
    public const string DEFAULT = "Detaulf";

    /// <summary>Prefix of a placement's stored best score.</summary>
    public const string BEST_SCORE = "bestScore";

    private int m_score;
    private int m_bestScore;
    private int m_bestSessionScore;
    private string m_scorePlacement = DEFAULT;
    private readonly Dictionary<string, int> m_sessionScoreSave = [];

    static ScoreManager()
    {
        StaticState.Register(() =>
        {
            ScoreChanged = null;
            PlacementChanged = null;
        });
    }

    /// <summary>The run score changed; its new value.</summary>
    public static event Action<int>? ScoreChanged;

    /// <summary>The placement changed.</summary>
    public static event Action? PlacementChanged;

    public int Score => m_score;

    public int BestScore => m_bestScore;

    public int BestSessionScore => m_bestSessionScore;

    public static void SendScoreChangedEvent(int newValue) => ScoreChanged?.Invoke(newValue);

    public static void SendPlacementChangedChangedEvent() => PlacementChanged?.Invoke();

    /// <summary>Adds to the run score and announces it, also for 0.</summary>
    public void AddScore(int addScore)
    {
        m_score += addScore;
        SendScoreChangedEvent(m_score);
    }

    /// <summary>Sets the run score, announcing it only when it changes.</summary>
    public void SetScore(int newScore)
    {
        if (newScore == m_score)
        {
            return;
        }

        m_score = newScore;
        SendScoreChangedEvent(m_score);
    }

    /// <summary>Switches to another placement: its bests are loaded and the run score returns to 0 (not announced).</summary>
    public void ChangePlacement(string newPlacement)
    {
        ArgumentNullException.ThrowIfNull(newPlacement);
        if (string.Equals(newPlacement, m_scorePlacement, StringComparison.Ordinal))
        {
            return;
        }

        m_scorePlacement = newPlacement;
        LoadPlacement();
        SendPlacementChangedChangedEvent();
    }

    /// <summary>Records the run in the best (stored at once) and the session best, then clears the run score without an event.</summary>
    public void UpdateScores()
    {
        if (m_score > m_bestScore)
        {
            m_bestScore = m_score;
            DevicePreferences.SetInt(BEST_SCORE + m_scorePlacement, m_bestScore);
        }

        if (m_score > m_bestSessionScore)
        {
            m_bestSessionScore = m_score;
            m_sessionScoreSave[m_scorePlacement] = m_bestSessionScore;
        }

        m_score = 0;
    }

    /// <summary>The best of a placement: the one in memory for the current placement (or none given), else the stored one.</summary>
    public int GetBestScore(string? placement) =>
        placement == null || placement == m_scorePlacement ? m_bestScore : DevicePreferences.GetInt(BEST_SCORE + placement, 0);

    protected override void Init() => LoadPlacement();

    private void LoadPlacement()
    {
        m_score = 0;
        m_bestSessionScore = m_sessionScoreSave.GetValueOrDefault(m_scorePlacement);
        m_bestScore = DevicePreferences.GetInt(BEST_SCORE + m_scorePlacement, 0);
    }
}
