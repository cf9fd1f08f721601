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

    public PlayerInteractionSchema(string systemInteractWith, InteractionAction interactionAction, int value)
        : this(systemInteractWith, interactionAction.ToString(), value)
    {
    }

    public PlayerInteractionSchema(string systemInteractWith, string interactionAction, int value)
        : base("player_interaction")
    {
        SetDictValue("app_action_context", systemInteractWith);
        SetDictValue("app_action_type", interactionAction);
        SetDictValue("app_action_value", value);
    }
}
