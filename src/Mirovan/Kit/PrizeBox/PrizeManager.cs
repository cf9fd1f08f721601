using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// The prize box's rules. Completed levels earn keys (every <c>giveKeyEveryX</c> levels); with three
/// keys the box opens, offering nine chests whose coin prizes run along an endless sequence (the remote
/// <c>prizeOrder</c>, its last entries repeating) and grow with every visit. The settings are read afresh
/// at every use.
/// </summary>
public class PrizeManager : MonoSingleton<PrizeManager>
{
    public const int NUMBER_OF_PRIZES = 9;
    public const int KEYS_NEEDED_FOR_UNLOCK = 3;

    /// <summary>The feature's switch: off without the gameplay or prize-box settings.</summary>
    public static bool IsEnabled() => Settings?.enabled ?? false;

    /// <summary>The remote prize-box settings; none without the gameplay or prize-box section.</summary>
    internal static GameSettings.PrizeBoxSettings? Settings => Velmora.GetGameSettings()?.gameplaySettings?.prizeBoxSettings;

    /// <summary>
    /// Whether completing <paramref name="level"/> earns a key: a multiple of <c>giveKeyEveryX</c> (its
    /// magnitude), never level 0, and none at all for 0.
    /// </summary>
    public bool WillLevelGiveKey(int level)
    {
        GameSettings.PrizeBoxSettings? settings = Settings;
        if (settings is not { enabled: true } || level == 0 || settings.giveKeyEveryX == 0)
        {
            return false;
        }

        return (long)level % settings.giveKeyEveryX == 0;
    }

    /// <summary>Adds a key when <paramref name="level"/> earns one; false, and nothing stored, otherwise.</summary>
    public bool TryGiveKey(int level)
    {
        if (!WillLevelGiveKey(level))
        {
            return false;
        }

        Velmora.IncrementAndSetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS);
        return true;
    }

    public int GetKeyCount() => Velmora.GetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 0);

    /// <summary>The nine prizes of the next box: the sequence from where the last box stopped.</summary>
    public int[] GetNextUnlocks()
    {
        int start = Velmora.GetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, 0);
        var unlocks = new int[NUMBER_OF_PRIZES];
        for (int i = 0; i < unlocks.Length; i++)
        {
            unlocks[i] = GetWrappedPrize(start + i);
        }

        return unlocks;
    }

    /// <summary>
    /// Opens the box when it is enabled, three keys are there and both remote orders hold entries; the
    /// callback then runs when the box closes. Otherwise the callback runs at once, except while a box
    /// is already showing (false, and the callback is not run).
    /// </summary>
    public bool TryDoUnlockFlow(Action? callback)
    {
        if (PopUpPrizeBox.IsShowing())
        {
            return false;
        }

        if (IsEnabled() && GetKeyCount() >= KEYS_NEEDED_FOR_UNLOCK)
        {
            GameSettings.PrizeBoxSettings settings = Settings!;
            if (settings.prizeOrder is not { Length: > 0 } || settings.cosmeticUnlockOrder is not { Length: > 0 })
            {
                Log.Error("The prize box has no prize order or no cosmetic order; no box opens");
            }
            else
            {
                PopUpPrizeBox? popUp = PopUpBase.ShowPopup<PopUpPrizeBox>(PopUpPrizeBox.TEMPLATE_PATH, callback);
                if (popUp != null)
                {
                    popUp.Config(GetNextUnlocks());
                    return true;
                }
            }
        }

        callback?.Invoke();
        return false;
    }

    /// <summary>
    /// Position <paramref name="index"/> of the endless prize sequence: the order once, then its last
    /// <c>repeatLastXPrizeOrder</c> entries over and over (the last entry alone when that is below 1),
    /// scaled by the visits; 0 without an order.
    /// </summary>
    internal static int GetWrappedPrize(int index)
    {
        GameSettings.PrizeBoxSettings? settings = Settings;
        int[]? order = settings?.prizeOrder;
        if (order is not { Length: > 0 })
        {
            return 0;
        }

        return GetPrizeAmountScaled(order[WrapIndex(index, order.Length, settings!.repeatLastXPrizeOrder)]);
    }

    /// <summary>round(scalar × (visits + 1) × amount) in single precision, halves to even.</summary>
    internal static int GetPrizeAmountScaled(int prizeAmount)
    {
        float scalar = Settings?.prizeOrderScalar ?? 1f;
        int visits = Velmora.GetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN, 0);
        float scaled = MathF.Round(scalar * (visits + 1f) * prizeAmount, MidpointRounding.ToEven);
        return scaled >= int.MaxValue ? int.MaxValue : scaled <= int.MinValue ? int.MinValue : (int)scaled;
    }

    /// <summary>
    /// An index into a list of <paramref name="length"/> entries whose last <paramref name="repeat"/>
    /// entries repeat past its end: with five entries and a repeat of 2, 5, 6, 7, 8 read 3, 4, 3, 4. A
    /// repeat below 1 reads the last entry, one beyond the length repeats the whole list; the result is
    /// kept within the list.
    /// </summary>
    internal static int WrapIndex(int index, int length, int repeat)
    {
        int last = length - 1;
        long i = index;
        if (i > last)
        {
            long r = Math.Min(repeat, length);
            i = r < 1 ? last : i - (((i - last + r - 1) / r) * r);
        }

        return (int)Math.Clamp(i, 0, last);
    }

    protected override void Init()
    {
    }
}
