using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill and a handle, set by pressing or dragging along
/// the slider while it is usable.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    /// <summary>The direction in which the value grows.</summary>
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    private float m_value;
    private float m_minValue;
    private float m_maxValue = 1f;
    private bool m_wholeNumbers;

    /// <summary>Reports each change of value with the new value.</summary>
    public PersistentEvent<float> onValueChanged { get; private set; } = new();

    /// <summary>The rectangle that grows with the value.</summary>
    public RectTransform? fillRect { get; set; }

    /// <summary>The rectangle that stands at the value.</summary>
    public RectTransform? handleRect { get; set; }

    public Direction direction { get; set; } = Direction.LeftToRight;

    public float minValue
    {
        get => m_minValue;
        set
        {
            m_minValue = value;
            Set(m_value, notify: true);
        }
    }

    public float maxValue
    {
        get => m_maxValue;
        set
        {
            m_maxValue = value;
            Set(m_value, notify: true);
        }
    }

    /// <summary>Whether the value is rounded to whole numbers.</summary>
    public bool wholeNumbers
    {
        get => m_wholeNumbers;
        set
        {
            m_wholeNumbers = value;
            Set(m_value, notify: true);
        }
    }

    /// <summary>The value, kept between <see cref="minValue"/> and <see cref="maxValue"/>.</summary>
    public float value
    {
        get => m_value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        get => m_minValue == m_maxValue ? 0f : MathX.InverseLerp(m_minValue, m_maxValue, value);
        set => this.value = MathX.Lerp(m_minValue, m_maxValue, value);
    }

    /// <summary>Sets the value without reporting it.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        FollowPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => FollowPointer(eventData);

    protected override void Start()
    {
        base.Start();
        ShowValue();
    }

    private void FollowPointer(PointerEventData eventData)
    {
        if (!IsUsable())
        {
            return;
        }

        RectTransform area = fillRect?.parentRect ?? handleRect?.parentRect ?? RectTransform.Of(gameObject);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out Vector2 local))
        {
            return;
        }

        Rect r = area.rect;
        float t = direction is Direction.LeftToRight or Direction.RightToLeft
            ? MathX.InverseLerp(r.xMin, r.xMax, local.x)
            : MathX.InverseLerp(r.yMin, r.yMax, local.y);
        if (direction is Direction.RightToLeft or Direction.TopToBottom)
        {
            t = 1f - t;
        }

        normalizedValue = t;
    }

    private void Set(float input, bool notify)
    {
        float v = MathX.Clamp(input, MathF.Min(m_minValue, m_maxValue), MathF.Max(m_minValue, m_maxValue));
        if (m_wholeNumbers)
        {
            v = MathF.Round(v);
        }

        bool changed = v != m_value;
        m_value = v;
        ShowValue();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void ShowValue()
    {
        float t = normalizedValue;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reversed = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (fillRect != null)
        {
            Vector2 min = fillRect.anchorMin;
            Vector2 max = fillRect.anchorMax;
            SetAxis(ref min, axis, reversed ? 1f - t : 0f);
            SetAxis(ref max, axis, reversed ? 1f : t);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }

        if (handleRect != null)
        {
            Vector2 min = handleRect.anchorMin;
            Vector2 max = handleRect.anchorMax;
            float at = reversed ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.x = value;
        }
        else
        {
            v.y = value;
        }
    }
}
