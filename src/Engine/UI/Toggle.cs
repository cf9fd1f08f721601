namespace Mirovan.Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>, shows or hides its check mark and reports the new state.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool m_isOn = true;

    /// <summary>Reports each change of state with the new state.</summary>
    public PersistentEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>The check mark, shown while the toggle is on.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>The state; setting it to a different value reports the change.</summary>
    public bool isOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without reporting it.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsUsable())
        {
            isOn = !isOn;
        }
    }

    protected override void Start()
    {
        base.Start();
        ShowState();
    }

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            return;
        }

        m_isOn = value;
        ShowState();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowState()
    {
        if (graphic != null)
        {
            graphic.enabled = m_isOn;
        }
    }
}
