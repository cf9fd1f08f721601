namespace Mirovan.Engine.UI;

/// <summary>
/// A pressable control. A click (down and up on it) while it is usable runs <see cref="onClick"/>: first the
/// calls bound with the object, then the listeners added at run time.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>What a click runs.</summary>
    public PersistentEvent onClick { get; private set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Runs the click as a pointer would, when the button is usable.</summary>
    public void Press()
    {
        if (IsUsable())
        {
            onClick.Invoke();
        }
    }
}
