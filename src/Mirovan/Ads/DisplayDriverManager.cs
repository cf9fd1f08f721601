namespace Mirovan.Ads;

/// <summary>The creative player's display driver: always ready, and every display finishes at once.</summary>
public class DisplayDriverManager
{
    public void InitializeCrossPromo()
    {
    }

    /// <summary>Calls <paramref name="finished"/> at once; the other callbacks are never called.</summary>
    public void DisplayCrossPromo(Action? failed, Action? skipped, Action? finished, Action? clicked) => finished?.Invoke();

    public bool IsReady() => true;
}
