using Mirovan.Engine.Core;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for Android haptic feedback through the player view: the constants of
/// "android.view.HapticFeedbackConstants" and the view's "performHapticFeedback". Each call is recorded;
/// a test chooses whether a player view exists and what the view answers.
/// </summary>
public sealed class AndroidHapticFeedback
{
    public const string ConstantsClass = "android.view.HapticFeedbackConstants";

    private static readonly Dictionary<string, int> Constants = new(StringComparer.Ordinal)
    {
        ["LONG_PRESS"] = 0,
        ["VIRTUAL_KEY"] = 1,
        ["KEYBOARD_TAP"] = 3,
        ["CLOCK_TICK"] = 4,
        ["CONTEXT_CLICK"] = 6,
        ["KEYBOARD_RELEASE"] = 7,
        ["VIRTUAL_KEY_RELEASE"] = 8,
        ["TEXT_HANDLE_MOVE"] = 9,
        ["CONFIRM"] = 16,
        ["REJECT"] = 17,
    };

    private readonly List<int> m_performed = [];
    private readonly List<double> m_performedAt = [];

    /// <summary>Whether the current activity has a player view (true unless a test says otherwise).</summary>
    public bool hasPlayerView { get; set; } = true;

    /// <summary>What the view answers to performHapticFeedback.</summary>
    public bool answer { get; set; } = true;

    /// <summary>The feedback constants passed to performHapticFeedback, in order.</summary>
    public IReadOnlyList<int> performed => m_performed;

    /// <summary>The moment of each call in <see cref="performed"/>, in seconds of real time since the host started.</summary>
    public IReadOnlyList<double> performedAt => m_performedAt;

    /// <summary>Reads a static int field of "android.view.HapticFeedbackConstants".</summary>
    /// <exception cref="InvalidOperationException">The class has no such field.</exception>
    public static int GetConstant(string fieldName) =>
        Constants.TryGetValue(fieldName, out int value)
            ? value
            : throw new InvalidOperationException("No static field " + fieldName + " in " + ConstantsClass + ".");

    /// <summary>Calls performHapticFeedback on the player view.</summary>
    /// <exception cref="InvalidOperationException">There is no player view.</exception>
    public bool PerformHapticFeedback(int feedbackConstant)
    {
        if (!hasPlayerView)
        {
            throw new InvalidOperationException("There is no player view to perform haptic feedback on.");
        }

        m_performed.Add(feedbackConstant);
        m_performedAt.Add(Time.realtimeSinceStartupAsDouble);
        return answer;
    }
}
