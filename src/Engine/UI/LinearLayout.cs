using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// The arithmetic of a row or column: places children one after another along an axis, with padding, spacing,
/// sizes between their minimum and preferred sizes, and room left over shared by flexible children or
/// distributed by the alignment. Positions are measured from the start edge (left, or top for a column).
/// </summary>
internal static class LinearLayout
{
    public readonly record struct Item(float min, float preferred, float flexible, float current);

    public readonly record struct Slot(float position, float size);

    /// <summary>Lays out along the axis of the row or column.</summary>
    /// <param name="items">the children in order</param>
    /// <param name="available">the parent's length on the axis</param>
    /// <param name="padStart">padding before the first child</param>
    /// <param name="padEnd">padding after the last child</param>
    /// <param name="spacing">gap between neighbours</param>
    /// <param name="control">sizes come from the children's minimum, preferred and flexible sizes</param>
    /// <param name="forceExpand">every child counts as flexible at least 1</param>
    /// <param name="align">0 = start, 0.5 = centre, 1 = end: where spare room goes</param>
    public static Slot[] Along(IReadOnlyList<Item> items, float available, float padStart, float padEnd, float spacing, bool control, bool forceExpand, float align)
    {
        int n = items.Count;
        var slots = new Slot[n];
        if (n == 0)
        {
            return slots;
        }

        var size = new float[n];
        var flex = new float[n];
        float minTotal = 0f;
        float prefTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            Item item = items[i];
            float min = control ? item.min : item.current;
            float pref = control ? MathF.Max(item.min, item.preferred) : item.current;
            minTotal += min;
            prefTotal += pref;
            size[i] = pref;
            flex[i] = forceExpand ? MathF.Max(1f, item.flexible) : item.flexible;
        }

        float fixedRoom = padStart + padEnd + (spacing * (n - 1));
        float inner = available - fixedRoom;
        if (control && prefTotal > inner && prefTotal > minTotal)
        {
            float t = MathX.Clamp01((inner - minTotal) / (prefTotal - minTotal));
            for (int i = 0; i < n; i++)
            {
                Item item = items[i];
                size[i] = MathX.LerpUnclamped(item.min, MathF.Max(item.min, item.preferred), t);
            }
        }

        float used = 0f;
        float flexTotal = 0f;
        for (int i = 0; i < n; i++)
        {
            used += size[i];
            flexTotal += flex[i];
        }

        float spare = inner - used;
        var slotSize = (float[])size.Clone();
        if (spare > 0f && flexTotal > 0f)
        {
            for (int i = 0; i < n; i++)
            {
                slotSize[i] += spare * flex[i] / flexTotal;
            }

            spare = 0f;
        }

        float cursor = padStart + (MathF.Max(0f, spare) * align);
        for (int i = 0; i < n; i++)
        {
            float childSize = control ? slotSize[i] : size[i];
            float offset = (slotSize[i] - childSize) * align;
            slots[i] = new Slot(cursor + offset, childSize);
            cursor += slotSize[i] + spacing;
        }

        return slots;
    }

    /// <summary>Places one child across the axis of the row or column.</summary>
    public static Slot Across(Item item, float available, float padStart, float padEnd, bool control, bool forceExpand, float align)
    {
        float inner = available - padStart - padEnd;
        float size = !control ? item.current
            : forceExpand || item.flexible > 0f ? MathF.Max(inner, item.min)
            : MathF.Max(item.min, MathF.Min(item.preferred, inner));
        return new Slot(padStart + ((inner - size) * align), size);
    }

    /// <summary>The total of the children's sizes on the axis with padding and spacing: the row's own size.</summary>
    public static float TotalAlong(IReadOnlyList<Item> items, float padding, float spacing, Func<Item, float> measure)
    {
        float total = padding + (spacing * MathF.Max(0, items.Count - 1));
        foreach (Item item in items)
        {
            total += measure(item);
        }

        return total;
    }

    /// <summary>The largest child size across the axis with padding: the row's own thickness.</summary>
    public static float MaxAcross(IReadOnlyList<Item> items, float padding, Func<Item, float> measure)
    {
        float max = 0f;
        foreach (Item item in items)
        {
            max = MathF.Max(max, measure(item));
        }

        return padding + max;
    }
}
