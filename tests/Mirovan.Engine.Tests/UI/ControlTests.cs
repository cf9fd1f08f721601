/*
 * Drives a toggle and a slider with simulated pointer input on the fixture's host, then compares
 * their state, their visuals and the values sent to listeners. Positions are screen pixels, with
 * (540, 960) at the centre of a canvas. Silent setters are checked too: they must change the state
 * without adding to the reported list.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

[Collection("GameHost")]
public sealed class ControlTests : UIFixture
{
    [Fact]
    public void ATapFlipsAToggleShowsItsCheckMarkAndReportsTheNewState()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform rt = NewRect("Sound", canvas.transform, Vector2.zero, new Vector2(100f, 100f));
        rt.gameObject.AddComponent<Image>();
        Image check = NewRect("Check", rt.transform, Vector2.zero, new Vector2(50f, 50f)).gameObject.AddComponent<Image>();
        check.raycastTarget = false;
        Toggle toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var reported = new List<bool>();
        toggle.onValueChanged.AddListener(reported.Add);
        var options = new GameObject("Options");
        toggle.onValueChanged.AddPersistentListener(options, nameof(GameObject.SetActive));

        Tap(540f, 960f);
        Assert.False(options.activeSelf);
        Tap(540f, 960f);
        Assert.True(options.activeSelf);
        // The second tap left the toggle on; this turns it off silently, so the list keeps two
        // entries while the check mark still has to go.
        toggle.SetIsOnWithoutNotify(false);
        toggle.interactable = false;
        Tap(540f, 960f);

        Assert.Equal([false, true], reported);
        Assert.False(toggle.isOn);
        Assert.False(check.enabled);
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointerAndMovesItsFill()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform rt = NewRect("Volume", canvas.transform, Vector2.zero, new Vector2(400f, 40f));
        rt.gameObject.AddComponent<Image>();
        RectTransform fill = NewStretched("Fill", rt.transform);
        Slider slider = rt.gameObject.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.maxValue = 10f;
        slider.wholeNumbers = true;
        var reported = new List<float>();
        slider.onValueChanged.AddListener(reported.Add);

        input.Drag(440f, 960f, 640f, 960f, frames: 4);
        host.StepFrames(6);

        Assert.Equal(8f, slider.value);
        Assert.Equal(new Vector2(0.8f, 1f), fill.anchorMax);
        // The slider spans x 340 to 740, so the drag passes 440, 490, 540, 590 and 640, giving
        // 2.5, 3.75, 5, 6.25 and 7.5. Halves round to the even number: 2.5 becomes 2 and 7.5
        // becomes 8.
        Assert.Equal([2f, 4f, 5f, 6f, 8f], reported);

        slider.SetValueWithoutNotify(2f);
        Assert.Equal(5, reported.Count);
        Assert.Equal(0.2f, slider.normalizedValue, 0.0001f);
    }
}
