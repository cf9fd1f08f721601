namespace Mirovan.Engine.UI;

/// <summary>
/// The named sorting layers, drawn in the order they are listed: a higher value is drawn later, above.
/// "Default" (id 0, value 0) always exists; further layers are appended with <see cref="Add"/>.
/// </summary>
public static class SortingLayer
{
    public const string DEFAULT_NAME = "Default";

    private static readonly List<(int id, string name)> s_layers = [(0, DEFAULT_NAME)];

    static SortingLayer() => Core.StaticState.Register(Reset);

    /// <summary>Appends a layer above every existing one and returns its id; an existing name returns its id.</summary>
    public static int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToID(name);
        if (existing >= 0)
        {
            return existing;
        }

        int id = s_layers.Max(l => l.id) + 1;
        s_layers.Add((id, name));
        return id;
    }

    /// <summary>The id of the named layer, or -1 when there is none (0 for "Default").</summary>
    public static int NameToID(string name)
    {
        foreach ((int id, string n) in s_layers)
        {
            if (n == name)
            {
                return id;
            }
        }

        return -1;
    }

    /// <summary>The name of the layer with this id, or the empty string.</summary>
    public static string IDToName(int id)
    {
        foreach ((int i, string n) in s_layers)
        {
            if (i == id)
            {
                return n;
            }
        }

        return string.Empty;
    }

    /// <summary>The drawing position of the layer with this id (0 for "Default" and for an unknown id).</summary>
    public static int GetLayerValueFromID(int id)
    {
        int defaultIndex = s_layers.FindIndex(l => l.id == 0);
        int index = s_layers.FindIndex(l => l.id == id);
        return index < 0 ? 0 : index - defaultIndex;
    }

    private static void Reset()
    {
        s_layers.Clear();
        s_layers.Add((0, DEFAULT_NAME));
    }
}
