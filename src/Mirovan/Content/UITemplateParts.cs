using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Screens;
using VLCore.UI;

namespace Mirovan.Content;

/// <summary>Pieces that interface templates are built from: rectangles, backdrops, texts, buttons and popup animations.</summary>
internal static class UITemplateParts
{
    /// <summary>Seconds of a popup's intro and of its outro.</summary>
    public const float POPUP_ANIMATION_SECONDS = 0.25f;

    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.7f);

    /// <summary>Makes the rectangle of <paramref name="go"/> cover its parent.</summary>
    public static RectTransform Stretch(GameObject go)
    {
        RectTransform rect = RectTransform.Of(go);
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        rect.anchoredPosition = Vector2.zero;
        return rect;
    }

    /// <summary>A child rectangle of <paramref name="size"/>, <paramref name="offset"/> from its parent's centre.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = RectTransform.Of(go);
        rect.sizeDelta = size;
        rect.anchoredPosition = offset;
        return go;
    }

    /// <summary>A full-size image behind the content that takes every tap, so nothing below it is pressed.</summary>
    public static Image FullScreenImage(string name, Transform parent, Color colour)
    {
        var go = new GameObject(name, parent);
        Stretch(go);
        Image image = go.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    public static Text Label(string name, Transform parent, Vector2 offset, Vector2 size, string text, int fontSize)
    {
        Text label = Rect(name, parent, offset, size).AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A label that shows the localised text of <paramref name="key"/> (the key itself until it is looked up).</summary>
    public static Text LocalisedLabel(string name, Transform parent, Vector2 offset, Vector2 size, string key, int fontSize)
    {
        Text label = Label(name, parent, offset, size, key, fontSize);
        label.gameObject.AddComponent<UITextLookup>().m_stringKey = key;
        return label;
    }

    /// <summary>A button with an image and a caption; the caller binds its click.</summary>
    public static Button Button(string name, Transform parent, Vector2 offset, Vector2 size, string caption)
    {
        GameObject go = Rect(name, parent, offset, size);
        go.AddComponent<Image>();
        Button button = go.AddComponent<Button>();
        Label("Caption", go.transform, Vector2.zero, size, caption, 48);
        return button;
    }

    /// <summary>
    /// An animator with the popup states "Intro" (where it starts) and "Outro", run in real time so a popup
    /// also opens and closes while game time is stopped, and the interface animator that plays them.
    /// </summary>
    public static UIAnimator PopupAnimator(GameObject popUp) =>
        StatesAnimator(popUp, (PopUpBase.ANIM_INTRO, POPUP_ANIMATION_SECONDS), (PopUpBase.ANIM_OUTRO, POPUP_ANIMATION_SECONDS));

    /// <summary>
    /// An animator run in real time with one state a clip of the given length, the first where it starts, and
    /// the interface animator that plays them by name.
    /// </summary>
    public static UIAnimator StatesAnimator(GameObject go, params (string Name, float Seconds)[] states)
    {
        var controller = new AnimatorController(go.name);
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        foreach ((string name, float seconds) in states)
        {
            layer.AddState(name, new AnimationClip(name, seconds));
        }

        Animator animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;

        UIAnimator uiAnimator = go.AddComponent<UIAnimator>();
        uiAnimator.m_animator = animator;
        foreach ((string name, _) in states)
        {
            uiAnimator.AddState(name);
        }

        return uiAnimator;
    }
}
