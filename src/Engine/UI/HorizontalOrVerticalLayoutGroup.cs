using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// Places the active children of its object in a row or a column, inside the padding and with the spacing
/// between them; children marked to ignore layout are left alone. With the size of an axis controlled, the
/// children take their minimum to preferred sizes (and share spare room by their flexible sizes); with it
/// forced to expand, every child's slot shares the spare room. Placed children are anchored at the group's
/// top-left corner. The layout runs with the canvases, every frame, or at once through <see cref="LayoutRebuilder"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : Behaviour
{
    private RectOffset m_padding = new();
    private float m_spacing;
    private TextAnchor m_childAlignment = TextAnchor.UpperLeft;
    private bool m_childControlWidth = true;
    private bool m_childControlHeight = true;
    private bool m_childForceExpandWidth = true;
    private bool m_childForceExpandHeight = true;
    private bool m_reverseArrangement;

    public RectOffset padding
    {
        get => m_padding;
        set
        {
            m_padding = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Gap between neighbouring children.</summary>
    public float spacing
    {
        get => m_spacing;
        set
        {
            m_spacing = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor childAlignment
    {
        get => m_childAlignment;
        set
        {
            m_childAlignment = value;
            UILayout.SettingChanged(this);
        }
    }

    public bool childControlWidth
    {
        get => m_childControlWidth;
        set
        {
            m_childControlWidth = value;
            UILayout.SettingChanged(this);
        }
    }

    public bool childControlHeight
    {
        get => m_childControlHeight;
        set
        {
            m_childControlHeight = value;
            UILayout.SettingChanged(this);
        }
    }

    public bool childForceExpandWidth
    {
        get => m_childForceExpandWidth;
        set
        {
            m_childForceExpandWidth = value;
            UILayout.SettingChanged(this);
        }
    }

    public bool childForceExpandHeight
    {
        get => m_childForceExpandHeight;
        set
        {
            m_childForceExpandHeight = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Whether the children are placed from the last to the first.</summary>
    public bool reverseArrangement
    {
        get => m_reverseArrangement;
        set
        {
            m_reverseArrangement = value;
            UILayout.SettingChanged(this);
        }
    }

    /// <summary>Whether the children stand in a column (else a row).</summary>
    protected abstract bool isVertical { get; }

    protected override void OnEnable()
    {
        base.OnEnable();
        UILayout.SettingChanged(this);
    }

    protected override void OnDisable()
    {
        UILayout.SettingChanged(this);
        base.OnDisable();
    }

    /// <summary>Places the children now.</summary>
    internal void Arrange()
    {
        RectTransform self = RectTransform.Of(gameObject);
        Rect own = self.rect;
        List<RectTransform> children = Children();
        int main = isVertical ? 1 : 0;
        int cross = 1 - main;
        var alongItems = children.ConvertAll(c => LayoutMeasure.Item(c, main));
        LinearLayout.Slot[] along = LinearLayout.Along(
            alongItems,
            main == 0 ? own.width : own.height,
            main == 0 ? padding.left : padding.top,
            main == 0 ? padding.right : padding.bottom,
            spacing,
            Controls(main),
            Expands(main),
            Fraction(main));
        for (int i = 0; i < children.Count; i++)
        {
            RectTransform child = children[i];
            LinearLayout.Slot across = LinearLayout.Across(
                LayoutMeasure.Item(child, cross),
                cross == 0 ? own.width : own.height,
                cross == 0 ? padding.left : padding.top,
                cross == 0 ? padding.right : padding.bottom,
                Controls(cross),
                Expands(cross),
                Fraction(cross));
            Place(child, main == 0 ? along[i] : across, main == 1 ? along[i] : across);
        }
    }

    /// <summary>The group's own minimum or preferred size on an axis: its children's with padding and spacing.</summary>
    internal float Measure(int axis, bool preferred)
    {
        List<RectTransform> children = Children();
        var items = children.ConvertAll(c => LayoutMeasure.Item(c, axis));
        bool control = Controls(axis);
        float Size(LinearLayout.Item item) => !control ? item.current : preferred ? item.preferred : item.min;
        int pad = axis == 0 ? padding.horizontal : padding.vertical;
        bool along = axis == (isVertical ? 1 : 0);
        return along ? LinearLayout.TotalAlong(items, pad, spacing, Size) : LinearLayout.MaxAcross(items, pad, Size);
    }

    private static void Place(RectTransform child, LinearLayout.Slot x, LinearLayout.Slot y)
    {
        var corner = new Vector2(0f, 1f);
        child.anchorMin = corner;
        child.anchorMax = corner;
        Vector2 pivot = child.pivot;
        child.sizeDelta = new Vector2(x.size, y.size);
        child.anchoredPosition = new Vector2(x.position + (x.size * pivot.x), -(y.position + (y.size * (1f - pivot.y))));
    }

    private List<RectTransform> Children()
    {
        var list = new List<RectTransform>();
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            Transform c = t.GetChild(i);
            if (!c.gameObject.activeInHierarchy || c.GetComponent<RectTransform>() is not { } rt || LayoutMeasure.Ignored(rt))
            {
                continue;
            }

            list.Add(rt);
        }

        if (reverseArrangement)
        {
            list.Reverse();
        }

        return list;
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;

    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float Fraction(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }
}
