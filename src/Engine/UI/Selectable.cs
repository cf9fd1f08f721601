using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// The base of controls the player can use: buttons, toggles, sliders. A control is usable while it is
/// active and enabled, its own <see cref="interactable"/> flag is set and every canvas group in effect
/// allows interaction. Pressing a control selects it in the event system.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Whether the control can be used, as far as the control itself is concerned.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>The element that shows the control's state; by default the graphic on the same object.</summary>
    public Graphic? targetGraphic { get; set; }

    /// <summary>Whether a pointer is holding the control down.</summary>
    public bool isPressed { get; private set; }

    /// <summary>Whether the control can be used now.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(gameObject);

    /// <summary>Whether the control can be used now and takes part in the frame.</summary>
    protected bool IsUsable() => isActiveAndEnabled && IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsUsable())
        {
            return;
        }

        isPressed = true;
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPressed = false;

    protected override void Awake()
    {
        base.Awake();
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        isPressed = false;
        base.OnDisable();
    }
}
