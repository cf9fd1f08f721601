using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// A level and its XP against the levels of <see cref="m_xpData"/>. XP either keeps growing across
/// levels or restarts at each level; a call gains at most one level. The last entry of the table is the
/// top level: its target fills the bar, and no level is gained past it.
/// </summary>
public class Experience : Behaviour
{
    public ExpData? m_xpData;
    public bool m_accumulativeXP = true;
    public bool m_initialized;
    public int m_level;
    public int m_currentXP;
    public int m_currentXPTarget;
    public int m_lastXPTarget;
    public int m_maxLevel;

    public int Level => m_level;

    public int CurrentXP => m_currentXP;

    public int MaxLevel => m_maxLevel;

    /// <summary>The bar's fill: the XP's share of the way from the last target to the current one; 1 once the top level's target is reached.</summary>
    public float CurrentXPNormalized
    {
        get
        {
            if (m_maxLevel == 0)
            {
                return 0f;
            }

            float from = m_accumulativeXP ? m_lastXPTarget : 0f;
            float span = m_currentXPTarget - from;
            if (span <= 0f || (AtTopLevel && m_currentXP >= m_currentXPTarget))
            {
                return m_currentXP >= m_currentXPTarget ? 1f : 0f;
            }

            return (m_currentXP - from) / span;
        }
    }

    private bool AtTopLevel => m_level >= m_maxLevel - 1;

    private ExpData.LevelData[] Table => m_xpData?.levelData ?? [];

    /// <summary>Starts at <paramref name="level"/> (kept within the table) with <paramref name="currentXP"/>.</summary>
    public void Init(int level, int currentXP)
    {
        ExpData.LevelData[] table = Table;
        m_maxLevel = table.Length;
        if (table.Length == 0)
        {
            Log.Error($"Experience \"{name}\" has no level table; it stays at level 0 and gains none");
        }
        else if (level < 0 || level >= table.Length)
        {
            Log.Error($"Experience level {level} is outside the {table.Length}-level table; it is kept within it");
        }

        m_level = Math.Clamp(level, 0, Math.Max(0, table.Length - 1));
        m_currentXP = currentXP;
        m_currentXPTarget = TargetOf(m_level);
        m_lastXPTarget = m_level == 0 ? 0 : TargetOf(m_level - 1);
        m_initialized = true;
    }

    /// <summary>
    /// Adds XP; true when that reaches the next level (one at most). At the top level XP still grows up to
    /// its target, and no level-up is reported.
    /// </summary>
    public bool GiveXP(int xp)
    {
        if (AtTopLevel && m_currentXP >= m_currentXPTarget)
        {
            return false;
        }

        m_currentXP += xp;
        if (m_currentXP < m_currentXPTarget || AtTopLevel)
        {
            return false;
        }

        if (!m_accumulativeXP)
        {
            m_currentXP -= m_currentXPTarget;
        }

        m_level++;
        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = TargetOf(m_level);
        return true;
    }

    /// <summary>The reward of the current level's entry (the argument is not used).</summary>
    public int GetReward(int level) => m_level < Table.Length ? Table[m_level].reward : 0;

    protected override void Awake()
    {
        base.Awake();
        if (!m_initialized)
        {
            Init(0, 0);
        }
    }

    private int TargetOf(int level) => level >= 0 && level < Table.Length ? Table[level].nextLevelXP : 0;
}
