using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>
/// The end of an advertising creative: <see cref="TriggerCompleteEvent"/>, bound in the creative's scene to
/// whatever marks its end, raises <see cref="CPILevelComplete"/>.
/// </summary>
public class CPICompletedEvent : Behaviour
{
    static CPICompletedEvent() => StaticState.Register(() => CPILevelComplete = null);

    public delegate void BasicEvent();

    /// <summary>The creative is complete.</summary>
    public static event BasicEvent? CPILevelComplete;

    /// <summary>Raises <see cref="CPILevelComplete"/> when someone listens.</summary>
    public static void SendLevelCompleteEvent() => CPILevelComplete?.Invoke();

    public void TriggerCompleteEvent() => SendLevelCompleteEvent();
}
