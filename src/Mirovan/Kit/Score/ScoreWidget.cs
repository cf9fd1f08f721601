/*
 * Puts the scores held by ScoreManager into text fields and switches objects on or off to match.
 * Start subscribes to the manager's static events and does the first Refresh; later enables and
 * placement changes refresh again, and OnDestroy unsubscribes. On a game-over screen Refresh also
 * changes state: it compares the run with the old bests, shows the result, then has the manager
 * record the run.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;

namespace VLGameplay;

/// <summary>
/// Shows the run score, the best and the session best on a start, gameplay or game-over screen. A
/// game-over widget also marks a new best (tag, record sound) or a new session best, and records the run.
/// </summary>
public class ScoreWidget : Behaviour
{
    public TYPE m_where;
    public Text? m_score;
    public Text? m_bestScore;
    public Text? m_sessionBestScore;
    public string m_suffix = string.Empty;
    public GameObject? m_bestTag;
    public GameObject? m_dailyBestTag;
    public GameObject[] m_toDisableOnBest = [];
    public GameObject[] m_toDisableOnSessionBest = [];
    /// <summary>
    /// Set at the end of Start, so an enable before that does not refresh, which on a game-over
    /// screen would record the run early.
    /// </summary>
    public bool m_started;

    private bool m_subscribedToScore;
    private bool m_subscribedToPlacement;

    /// <summary>Which screen the widget serves.</summary>
    public enum TYPE
    {
        START = 0,
        GAME = 1,
        GAMEOVER = 2,
    }

    protected override void Start()
    {
        base.Start();
        if (m_where == TYPE.GAME)
        {
            ScoreManager.ScoreChanged += ShowScore;
            m_subscribedToScore = true;
        }

        ScoreManager.PlacementChanged += Refresh;
        m_subscribedToPlacement = true;
        Refresh();
        m_started = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (m_started)
        {
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The events are static and would otherwise keep calling a destroyed widget.
        if (m_subscribedToScore)
        {
            ScoreManager.ScoreChanged -= ShowScore;
            m_subscribedToScore = false;
        }

        if (m_subscribedToPlacement)
        {
            ScoreManager.PlacementChanged -= Refresh;
            m_subscribedToPlacement = false;
        }
    }

    private void Refresh()
    {
        ScoreManager? manager = ScoreManager.Instance;
        if (manager == null)
        {
            return;
        }

        if (m_where != TYPE.GAMEOVER)
        {
            // Shows 0 rather than the manager's score; on a gameplay screen the next ScoreChanged
            // overwrites it.
            Write(m_score, 0);
            Write(m_bestScore, manager.BestScore);
            Write(m_sessionBestScore, manager.BestSessionScore);
            return;
        }

        int score = manager.Score;
        int best = manager.BestScore;
        int sessionBest = manager.BestSessionScore;
        // Strict comparisons, so a tie is no record. With bests 100 and 80, a run of 90 beats only
        // the session, while 120 beats both.
        bool newBest = score > best;
        bool beatsSession = score > sessionBest;
        if (m_bestTag != null)
        {
            m_bestTag.SetActive(newBest);
            if (newBest)
            {
                Corvane.Audio?.PlaySFX(Corvane.Audio.AudioSoundList?.NewRecord, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
            }
        }

        // An all-time best hides this tag even though it beats the session too.
        m_dailyBestTag?.SetActive(!newBest && beatsSession);
        foreach (GameObject item in m_toDisableOnBest.Where(item => item != null))
        {
            item.SetActive(!newBest);
        }

        foreach (GameObject item in m_toDisableOnSessionBest.Where(item => item != null))
        {
            item.SetActive(!beatsSession);
        }

        Write(m_score, score);
        Write(m_bestScore, best);
        Write(m_sessionBestScore, sessionBest);
        // Must come last: it raises the bests and clears the run score read above.
        manager.UpdateScores();
    }

    private void ShowScore(int score) => Write(m_score, score);

    private void Write(Text? text, int value)
    {
        if (text != null)
        {
            text.text = value.ToString(CultureInfo.InvariantCulture) + m_suffix;
        }
    }
}
