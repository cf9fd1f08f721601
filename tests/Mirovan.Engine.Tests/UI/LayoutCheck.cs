using System.Reflection;
using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

/// <summary>
/// Runs a layout pass and checks it against a full pass from the same state: every rectangle under the root
/// canvases resolved and every layout group arranged, marked or not, as the pass did before it looked only at
/// changes. The full pass runs first; every field of the transforms and rectangles it may touch is then put back,
/// and the pass under test runs. Both must leave every rectangle (anchors, pivot, anchored position, size delta,
/// the transform's local position and scale) the same, bit for bit.
/// </summary>
internal static class LayoutCheck
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly;
    private static readonly FieldInfo[] s_transformFields = WritableFields(typeof(Transform));
    private static readonly FieldInfo[] s_rectFields = WritableFields(typeof(RectTransform));
    private static readonly string[] s_compared = ["m_anchorMin", "m_anchorMax", "m_pivot", "m_anchoredPosition", "m_sizeDelta"];
    private static readonly FieldInfo[] s_comparedFields = [.. s_compared.Select(name => typeof(RectTransform).GetField(name, Fields)!)];

    /// <summary>Runs <paramref name="pass"/> (the frame's layout pass unless given) and fails where it differs from a full pass.</summary>
    public static void PassMatchesFullPass(Action? pass = null)
    {
        List<Transform> touched = Touched();
        var saved = touched.Select(Save).ToList();
        FullPass();
        List<(string Path, string Field, uint[] Bits)> expected = Read(touched);
        for (int i = 0; i < touched.Count; i++)
        {
            Restore(touched[i], saved[i]);
        }

        (pass ?? UILayout.UpdateAll)();
        List<(string Path, string Field, uint[] Bits)> actual = Read(touched);
        var differences = new StringBuilder();
        for (int i = 0; i < expected.Count; i++)
        {
            if (!expected[i].Bits.SequenceEqual(actual[i].Bits))
            {
                differences.AppendLine($"{expected[i].Path} {expected[i].Field}: full pass {Show(expected[i].Bits)}, this pass {Show(actual[i].Bits)}");
            }
        }

        Assert.True(differences.Length == 0, "the layout pass differs from a full pass:\n" + differences);
    }

    /// <summary>The pass as it ran before it looked only at changes.</summary>
    private static void FullPass()
    {
        foreach (Canvas canvas in CanvasRegistry.canvases.ToList())
        {
            if (canvas.IsAlive && canvas.isActiveAndEnabled && canvas.isRootCanvas)
            {
                UILayout.Update(canvas.gameObject);
            }
        }
    }

    // Every transform under an enabled canvas (inactive ones too) and the ancestors of the canvases: all that
    // a pass can change, its marks included.
    private static List<Transform> Touched()
    {
        var set = new HashSet<Transform>();
        var list = new List<Transform>();
        foreach (Canvas canvas in CanvasRegistry.canvases)
        {
            for (Transform? t = canvas.transform.parent; t != null; t = t.parent)
            {
                if (set.Add(t))
                {
                    list.Add(t);
                }
            }

            foreach (Transform t in canvas.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                if (set.Add(t))
                {
                    list.Add(t);
                }
            }
        }

        return list;
    }

    private static (object?[] Transform, object?[][] Rects) Save(Transform t) =>
        (s_transformFields.Select(f => f.GetValue(t)).ToArray(),
         t.GetComponents<RectTransform>().Select(rt => s_rectFields.Select(f => f.GetValue(rt)).ToArray()).ToArray());

    private static void Restore(Transform t, (object?[] Transform, object?[][] Rects) saved)
    {
        for (int i = 0; i < s_transformFields.Length; i++)
        {
            s_transformFields[i].SetValue(t, saved.Transform[i]);
        }

        RectTransform[] rects = t.GetComponents<RectTransform>();
        for (int r = 0; r < rects.Length; r++)
        {
            for (int i = 0; i < s_rectFields.Length; i++)
            {
                s_rectFields[i].SetValue(rects[r], saved.Rects[r][i]);
            }
        }
    }

    private static List<(string Path, string Field, uint[] Bits)> Read(List<Transform> transforms)
    {
        var values = new List<(string, string, uint[])>();
        foreach (Transform t in transforms)
        {
            foreach (RectTransform rt in t.GetComponents<RectTransform>())
            {
                string path = PathOf(t);
                for (int i = 0; i < s_comparedFields.Length; i++)
                {
                    var v = (Vector2)s_comparedFields[i].GetValue(rt)!;
                    values.Add((path, s_compared[i], [Bits(v.x), Bits(v.y)]));
                }

                Vector3 p = t.localPosition;
                Vector3 s = t.localScale;
                values.Add((path, "localPosition", [Bits(p.x), Bits(p.y), Bits(p.z)]));
                values.Add((path, "localScale", [Bits(s.x), Bits(s.y), Bits(s.z)]));
            }
        }

        return values;
    }

    private static uint Bits(float f) => BitConverter.SingleToUInt32Bits(f);

    private static string Show(uint[] bits) => "(" + string.Join(", ", bits.Select(b => BitConverter.UInt32BitsToSingle(b).ToString("R", System.Globalization.CultureInfo.InvariantCulture))) + ")";

    private static string PathOf(Transform t) => t.parent == null ? t.name : PathOf(t.parent) + "/" + t.name;

    private static FieldInfo[] WritableFields(Type type) => [.. type.GetFields(Fields).Where(f => !f.IsInitOnly)];
}
