using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "player_interaction": what the player did with which part of the game.</summary>
public class PlayerInteractionSchema : ClosedSchema
{
    public enum InteractionAction
    {
        TOGGLED = 0,
        COLLECT = 1,
        DOUBLE = 2,
        TRIPLE = 3,
        ACCEPT = 4,
        DECLINE = 5,
        CORRECT = 6,
        WRONG = 7,
        CLICK = 8,
        EXIT = 9,
        NONE = 10,
    }

    /// <summary>The action goes on the wire as its name in upper case.</summary>
    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, int value)
        : this(systemInteractWith, interactionAction.ToString(), value)
    {
    }

    /// <summary>The action text goes on the wire unchanged.</summary>
    public PlayerInteractionSchema(string systemInteractWith, string interactionAction, int value)
        : base("player_interaction")
    {
        SetDictValue<P.AppActionContext>(systemInteractWith);
        SetDictValue<P.AppActionType>(interactionAction);
        SetDictValue<P.AppActionValue>(value);
    }
}
