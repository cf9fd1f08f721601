/*
 * Builds the small control templates placed over a creative and registers them by path. Each
 * builder puts a controller component on the root, adds the visible parts below it and stores in
 * the controller the objects it has to show or hide. Parts that stand for alternative states share
 * one position, with the one not wanted at first set inactive.
 */
using Mirovan.Ads;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Content;

/// <summary>The controls of a staged creative: the close and skip countdowns, the sound switch and the info button.</summary>
public static class XPromoTemplates
{
    /// <summary>
    /// Templates are registered under this exact string, so whoever loads the control must ask for
    /// the same path.
    /// </summary>
    public const string CLOSE_COUNTER_PATH = "Prefabs/CrossPromotion/XPromoCloseCounter";
    public const string SKIP_COUNTER_PATH = "Prefabs/CrossPromotion/XPromoSkipCounter";
    public const string AUDIO_BUTTON_PATH = "Prefabs/CrossPromotion/XPromoAudioButton";
    public const string INFO_BUTTON_PATH = "Prefabs/CrossPromotion/XPromoInfoButton";

    /// <summary>
    /// Ring, seconds and buttons share this size and a zero offset, so one replaces another without
    /// the control shifting.
    /// </summary>
    private static readonly Vector2 s_controlSize = new(120f, 120f);

    /// <summary>
    /// Both counters come from one builder and differ only in controller type, object name and
    /// button caption.
    /// </summary>
    public static void Register()
    {
        Templates.Register(CLOSE_COUNTER_PATH, BuildCounter<CloseCounterController>("XPromoCloseCounter", "X"));
        Templates.Register(SKIP_COUNTER_PATH, BuildCounter<SkipCounterController>("XPromoSkipCounter", ">>"));
        Templates.Register(AUDIO_BUTTON_PATH, BuildAudioButton());
        Templates.Register(INFO_BUTTON_PATH, BuildInfoButton());
    }

    /// <summary>A countdown: the seconds over a ring that empties, then the button in their place.</summary>
    public static GameObject BuildCounter<TCounter>(string name, string caption)
        where TCounter : BaseTimerCount, new()
    {
        GameObject template = Templates.Create(name);
        TCounter counter = template.AddComponent<TCounter>();
        GameObject ring = UITemplateParts.Rect("Ring", template.transform, Vector2.zero, s_controlSize);
        Image fill = ring.AddComponent<Image>();
        // A radial fill lets the ring empty through its fill amount: at 0.5 half of the circle is
        // left.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Radial360;
        fill.raycastTarget = false;
        counter.m_timerSpriteObject = ring;
        counter.m_timerTextObject = UITemplateParts.Label("Seconds", template.transform, Vector2.zero, s_controlSize, string.Empty, 48).gameObject;
        GameObject button = UITemplateParts.Button("Button", template.transform, Vector2.zero, s_controlSize, caption).gameObject;
        // Starts hidden because it occupies the same spot as the ring and the seconds.
        button.SetActive(false);
        counter.m_buttonObject = button;
        return template;
    }

    /// <summary>A button that switches the creative's sound, with an icon for each state.</summary>
    public static GameObject BuildAudioButton()
    {
        GameObject template = Templates.Create("XPromoAudioButton");
        AdAudioController audio = template.AddComponent<AdAudioController>();
        Button button = UITemplateParts.Button("Button", template.transform, Vector2.zero, s_controlSize, string.Empty);
        button.onClick.AddPersistentListener(audio, nameof(AdAudioController.ToggleAudio));
        // The label lies on the button but ignores taps, so pressing the word still reaches
        // ToggleAudio.
        audio.m_audioOnObject = UITemplateParts.Label("SoundOn", button.transform, Vector2.zero, s_controlSize, "Sound", 48).gameObject;
        GameObject off = UITemplateParts.Label("SoundOff", button.transform, Vector2.zero, s_controlSize, "Muted", 48).gameObject;
        // Only one of the two overlapping labels may be active, and the template starts in the
        // sound-on state.
        off.SetActive(false);
        audio.m_audioOffObject = off;
        return template;
    }

    /// <summary>An "i" button that shows or hides a panel holding the privacy-policy button.</summary>
    public static GameObject BuildInfoButton()
    {
        GameObject template = Templates.Create("XPromoInfoButton");
        InfoButtonController info = template.AddComponent<InfoButtonController>();
        Button button = UITemplateParts.Button("Button", template.transform, Vector2.zero, s_controlSize, "i");
        button.onClick.AddPersistentListener(info, nameof(InfoButtonController.OpenPolicy));
        // The panel opens to the left: centred at -260 and 400 wide, its right edge is at -60,
        // exactly where the 120 wide button begins.
        GameObject policy = UITemplateParts.Rect("Policy", template.transform, new Vector2(-260f, 0f), new Vector2(400f, 120f));
        info.m_policyButton = UITemplateParts.Button("PolicyButton", policy.transform, Vector2.zero, new Vector2(400f, 120f), "Privacy policy");
        // Deactivating the parent hides the policy button with it, so the controller needs to
        // switch only this one object.
        policy.SetActive(false);
        info.m_policyObject = policy;
        return template;
    }
}
