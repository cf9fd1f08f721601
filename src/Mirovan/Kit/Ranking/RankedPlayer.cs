using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// A competitor of the live ranking: a name, points, and whether it is the local player. It joins
/// <see cref="Ranking"/> when created and leaves it when destroyed; every change of points asks for a re-sort.
/// </summary>
public class RankedPlayer : Behaviour
{
    public int m_points;
    public string m_name = string.Empty;
    public bool m_isLocalPlayer;

    public string Name => m_name;

    public int Points => m_points;

    public bool IsLocalPlayer => m_isLocalPlayer;

    /// <summary>Sets name and local flag and starts again at 0 points, without a re-sort.</summary>
    public void Init(string name, bool isLocalPlayer)
    {
        m_name = name ?? string.Empty;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    public void ChangeName(string _name) => m_name = _name ?? string.Empty;

    public string GetName() => m_name;

    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    /// <summary>Back to 0 points, without a re-sort.</summary>
    public void Reset() => m_points = 0;

    protected override void Awake()
    {
        base.Awake();
        Ranking.RegisterElement(this);
    }

    protected override void OnDestroy()
    {
        Ranking.DeregisterElement(this);
        base.OnDestroy();
    }
}
