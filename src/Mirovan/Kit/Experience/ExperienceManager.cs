using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;

namespace VLGameplay;

/// <summary>
/// Gives XP to the <see cref="Experience"/> on its own object, announces level-ups with their reward and
/// every new bar fill, and with <see cref="m_saveBetweenBoots"/> keeps level and XP between launches.
/// </summary>
public class ExperienceManager : MonoSingleton<ExperienceManager>
{
    public bool m_saveBetweenBoots;

    private Experience? m_xp;

    static ExperienceManager()
    {
        StaticState.Register(() =>
        {
            XPChanged = null;
            LevelUp = null;
        });
    }

    /// <summary>The bar's new fill, after every <see cref="GiveXP"/>.</summary>
    public static event FloatDelegate? XPChanged;

    /// <summary>A level was reached, with its reward; raised before the matching <see cref="XPChanged"/>.</summary>
    public static event LevelUpDelegate? LevelUp;

    public int Level => m_xp?.Level ?? 0;

    public int CurrentXP => m_xp?.CurrentXP ?? 0;

    public int MaxLevel => m_xp?.MaxLevel ?? 0;

    public float CurrentXPNormalized => m_xp?.CurrentXPNormalized ?? 0f;

    public static void SendXPChangedEvent(float normalizedValue) => XPChanged?.Invoke(normalizedValue);

    public static void SendLevelUpEvent(int newValue, int reward) => LevelUp?.Invoke(newValue, reward);

    public void GiveXP(int xp)
    {
        if (m_xp == null)
        {
            Log.Error("The experience manager has no Experience beside it; the XP is lost");
            return;
        }

        if (m_xp.GiveXP(xp))
        {
            SendLevelUpEvent(m_xp.Level, m_xp.GetReward(m_xp.Level));
            if (m_saveBetweenBoots)
            {
                Velmora.SetInt(BucketGameplaySubmodule.CURRENT_LEVEL, m_xp.Level);
            }
        }

        SendXPChangedEvent(m_xp.CurrentXPNormalized);
        if (m_saveBetweenBoots)
        {
            Velmora.SetInt(BucketGameplaySubmodule.CURRENT_XP, m_xp.CurrentXP);
        }
    }

    protected override void Init()
    {
        m_xp = GetComponent<Experience>();
        if (m_xp == null)
        {
            Log.Error($"The experience manager \"{name}\" has no Experience beside it; it gives no XP");
            return;
        }

        if (m_saveBetweenBoots)
        {
            m_xp.Init(Velmora.GetInt(BucketGameplaySubmodule.CURRENT_LEVEL, 0), Velmora.GetInt(BucketGameplaySubmodule.CURRENT_XP, 0));
        }
    }
}
