using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Screens;

/// <summary>A two-image toggle: one image shows while it is on, the other while it is off.</summary>
public class GUIToggle : Behaviour
{
    public bool isOn = true;
    public GameObject? imageOn;
    public GameObject? imageOff;
    public PersistentEvent onToggleChanged = new();

    /// <summary>Flips the toggle and invokes <see cref="onToggleChanged"/>.</summary>
    public void OnClick_GUIToggle()
    {
        isOn = !isOn;
        UpdateImages();
        onToggleChanged.Invoke();
    }

    /// <summary>Sets the toggle without the event.</summary>
    public void SetToggle(bool on)
    {
        isOn = on;
        UpdateImages();
    }

    protected override void Start() => UpdateImages();

    private void UpdateImages()
    {
        imageOn?.SetActive(isOn);
        imageOff?.SetActive(!isOn);
    }
}
