/*
 * Turns JSON descriptions into level and headquarters layouts, checking each value on the way. The
 * two public methods parse the text, read it through the private helpers and build the layout
 * last, so a caller gets a complete layout or null. Helpers report a fault by throwing
 * FormatException with the key or place in its message; only the public methods catch it, log it
 * with the source name and return null. The number helpers all end in ReadNumber, which holds the
 * range check, and the piece count is carried by reference through all building lists of a level.
 */
using System.Globalization;
using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Content;

/// <summary>
/// Reads the shipped level and headquarters descriptions (JSON). Every value is checked against
/// sane limits; a description that breaks one is logged with the offending key and read as none, so
/// one bad file costs its own level only.
/// </summary>
/// <remarks>
/// A building: {"at": [x, y, z], "grid": [columns, layers, rows], "chunk": [x, y, z] (default 2 × 2 × 2),
/// "coins": multiplier (default 1), "setback": layers per setback (default 0), "repeat": [along x,
/// along z] (default [1, 1]), "spacing": [dx, dz] (needed with a repeat)}. A repeat stands for a block
/// of equal buildings, row by row along z, each row along x.
/// </remarks>
public static class LevelLayoutReader
{
    public const int MAX_GRID = 40;
    public const float MAX_CHUNK_SIZE = 20f;
    public const float MAX_COIN_MULTIPLIER = 1000f;
    public const int MAX_REPEAT = 20;
    public const int MAX_SEGMENTS = 16;
    /// <summary>
    /// Needed besides MAX_GRID, because one grid of 40 by 40 by 40 would already give 64000 pieces.
    /// It bounds a whole level, main part and segments together, or one headquarters.
    /// </summary>
    public const int MAX_PIECES = 20000;
    public const float MAX_EXTENT = 5000f;
    public const int MAX_SMOKE = 8;

    /// <summary>
    /// Used when a building has no "chunk"; a chunk that is present but wrong is an error and does
    /// not fall back to this.
    /// </summary>
    private static readonly Vector3 s_defaultChunk = new(2f, 2f, 2f);

    /// <summary>The level described by <paramref name="json"/>, or none (logged) when it is not valid.</summary>
    public static LevelLayout? ReadLevel(string json, string source)
    {
        try
        {
            using JsonDocument document = Parse(json);
            // The layout holds only copied numbers and strings, so it stays usable after the
            // document is disposed on return.
            return ReadLevel(document.RootElement);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            // InvalidOperationException: a text that is not sound UTF-16 (a lone surrogate escape).
            Log.Error($"Level layout \"{source}\" is not valid and is left out: {e.Message}");
            return null;
        }
    }

    /// <summary>The headquarters described by <paramref name="json"/>, or none (logged) when it is not valid.</summary>
    public static HeadquartersLayout? ReadHeadquarters(string json, string source)
    {
        try
        {
            using JsonDocument document = Parse(json);
            JsonElement root = RequireObject(document.RootElement, "the document");
            string clientId = RequireName(root, "client_id");
            // The origin is passed in because a headquarters file gives no place of its own; an
            // "at" key in it is not read.
            BuildingLayout building = ReadOneBuilding(root, "the headquarters", Vector3.zero);
            int smoke = OptionalInt(root, "smoke", 0, 0, MAX_SMOKE);
            // The grid limits keep this count at 64000 or less, so it can be computed in full
            // before it is compared. Exactly 20000 pieces are still accepted.
            if (building.PieceCount > MAX_PIECES)
            {
                throw new FormatException($"the headquarters has {building.PieceCount} pieces, more than {MAX_PIECES}");
            }

            return new HeadquartersLayout(clientId, building, smoke);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            Log.Error($"Headquarters layout \"{source}\" is not valid and is left out: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Turns a JsonException into a FormatException, the type the public methods catch; without
    /// that, broken JSON would escape to the caller and stop the loading of the other files.
    /// Comments in the text are skipped, and nesting deeper than 16 is an error.
    /// </summary>
    private static JsonDocument Parse(string json)
    {
        try
        {
            return JsonDocument.Parse(json ?? string.Empty, new JsonDocumentOptions { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"it is not JSON ({e.Message})", e);
        }
    }

    /// <summary>
    /// Reads the parts in a fixed order and stops at the first fault, so the log names one problem
    /// at a time even when a file has several.
    /// </summary>
    private static LevelLayout ReadLevel(JsonElement element)
    {
        JsonElement root = RequireObject(element, "the document");
        string clientId = RequireName(root, "client_id");
        string scene = RequireSafeName(root, "scene");
        // The one lenient field: a missing name, or one that is not a text, becomes the scene name
        // without an error.
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() ?? scene : scene;
        BoxLayout ground = ReadBox(RequireProperty(root, "ground"), "ground");
        BoxLayout launchPad = ReadBox(RequireProperty(root, "launch_pad"), "launch_pad");
        Vector3 headquarters = ReadVector(RequireProperty(root, "headquarters"), "headquarters", MAX_EXTENT);
        Vector3 introCamera = ReadVector(RequireProperty(root, "intro_camera"), "intro_camera", MAX_EXTENT);
        // One running total for the main buildings and all segments. Starting it again for each
        // segment would let a level exceed the limit many times over.
        long pieces = 0;
        List<BuildingLayout> buildings = ReadBuildings(root, "buildings", ref pieces);

        var segments = new List<SegmentLayout>();
        // Stays 0 for a level without segments, where no distance is needed.
        float segmentLength = 0f;
        if (root.TryGetProperty("segments", out JsonElement segmentsElement))
        {
            if (segmentsElement.ValueKind != JsonValueKind.Array || segmentsElement.GetArrayLength() > MAX_SEGMENTS)
            {
                throw new FormatException($"\"segments\" must be a list of at most {MAX_SEGMENTS} segments");
            }

            int index = 0;
            foreach (JsonElement segment in segmentsElement.EnumerateArray())
            {
                // Gives errors a place such as segments[0]; the index moves on here, so this must
                // run once per entry.
                string where = string.Create(CultureInfo.InvariantCulture, $"segments[{index++}]");
                JsonElement segmentObject = RequireObject(segment, where);
                // A segment may leave out its ground, which is kept as null, whereas the level's
                // own ground is required.
                BoxLayout? segmentGround = segmentObject.TryGetProperty("ground", out JsonElement g) ? ReadBox(g, where + ".ground") : null;
                segments.Add(new SegmentLayout(segmentGround, ReadBuildings(segmentObject, "buildings", ref pieces, where + ".")));
            }

            // An empty list needs no length. With segments the length is required and at least 1,
            // so they cannot all stand on the same spot.
            if (segments.Count > 0)
            {
                segmentLength = ReadNumber(RequireProperty(root, "segment_length"), "segment_length", 1f, MAX_EXTENT);
            }
        }

        return new LevelLayout(clientId, scene, name, ground, launchPad, headquarters, introCamera, buildings, segmentLength, segments);
    }

    /// <summary>The buildings of one list; <paramref name="pieces"/> counts the level's pieces so far and stops the read past <see cref="MAX_PIECES"/>.</summary>
    private static List<BuildingLayout> ReadBuildings(JsonElement owner, string key, ref long pieces, string prefix = "")
    {
        var buildings = new List<BuildingLayout>();
        if (!owner.TryGetProperty(key, out JsonElement list))
        {
            // A missing list means no buildings and is not an error; a value of another kind, null
            // included, is.
            return buildings;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"\"{prefix}{key}\" must be a list");
        }

        int index = 0;
        foreach (JsonElement entry in list.EnumerateArray())
        {
            string where = string.Create(CultureInfo.InvariantCulture, $"{prefix}{key}[{index++}]");
            JsonElement building = RequireObject(entry, where);
            Vector3 at = ReadVector(RequireProperty(building, "at"), where + ".at", MAX_EXTENT);
            int repeatX = 1;
            int repeatZ = 1;
            float spacingX = 0f;
            float spacingZ = 0f;
            if (building.TryGetProperty("repeat", out JsonElement repeat))
            {
                (repeatX, repeatZ) = ReadPair(repeat, where + ".repeat", 1, MAX_REPEAT);
                // Spacing is required only when there is more than one copy, since copies without
                // it would stand inside each other. For [1, 1] the key is not even looked at.
                if (repeatX * repeatZ > 1)
                {
                    float[] spacing = ReadNumbers(RequireProperty(building, "spacing"), where + ".spacing", 2, -MAX_EXTENT, MAX_EXTENT);
                    spacingX = spacing[0];
                    spacingZ = spacing[1];
                }
            }

            for (int z = 0; z < repeatZ; z++)
            {
                for (int x = 0; x < repeatX; x++)
                {
                    // Copies step from "at" by whole spacings. With "at" [10, 0, 5], repeat [2, 2]
                    // and spacing [6, 8], the (x, z) places are (10, 5), (16, 5), (10, 13) and
                    // (16, 13). The entry is read again for each copy, so each is its own object.
                    BuildingLayout one = ReadOneBuilding(building, where, at + new Vector3(x * spacingX, 0f, z * spacingZ));
                    pieces += one.PieceCount;
                    // Checked after every copy, so an oversized repeat stops early. Solid
                    // buildings of 10 by 10 by 10 have 1000 pieces each: twenty pass and the
                    // twenty-first throws.
                    if (pieces > MAX_PIECES)
                    {
                        throw new FormatException($"the level has more than {MAX_PIECES} pieces (counted up to {where})");
                    }

                    buildings.Add(one);
                }
            }
        }

        return buildings;
    }

    /// <summary>
    /// Reads everything but the place, which the caller supplies; that lets repeated buildings and
    /// the headquarters share it.
    /// </summary>
    private static BuildingLayout ReadOneBuilding(JsonElement building, string where, Vector3 position)
    {
        float[] grid = ReadNumbers(RequireProperty(building, "grid"), where + ".grid", 3, 1, MAX_GRID);
        foreach (float g in grid)
        {
            // The numbers arrive as floats, so 2.5 would pass the range check and be cut to 2 by
            // the cast below. It is refused here instead.
            if (g != MathF.Floor(g))
            {
                throw new FormatException($"\"{where}.grid\" must hold whole numbers");
            }
        }

        Vector3 chunk = building.TryGetProperty("chunk", out JsonElement c) ? ReadVector(c, where + ".chunk", MAX_CHUNK_SIZE, positive: true) : s_defaultChunk;
        float coins = building.TryGetProperty("coins", out JsonElement m) ? ReadNumber(m, where + ".coins", 0f, MAX_COIN_MULTIPLIER) : 1f;
        int setback = OptionalInt(building, "setback", 0, 0, MAX_GRID, where);
        return new BuildingLayout(position, (int)grid[0], (int)grid[1], (int)grid[2], chunk, coins, setback);
    }

    /// <summary>
    /// The centre may lie on either side of the origin, but each side of the size must be above
    /// zero.
    /// </summary>
    private static BoxLayout ReadBox(JsonElement element, string where)
    {
        JsonElement box = RequireObject(element, where);
        Vector3 center = ReadVector(RequireProperty(box, "center"), where + ".center", MAX_EXTENT);
        Vector3 size = ReadVector(RequireProperty(box, "size"), where + ".size", MAX_EXTENT, positive: true);
        return new BoxLayout(center, size);
    }

    private static Vector3 ReadVector(JsonElement element, string where, float limit, bool positive = false)
    {
        // float.Epsilon is the smallest float above zero, so using it as the lower limit refuses
        // zero and negative values while the range check stays inclusive.
        float[] v = ReadNumbers(element, where, 3, positive ? float.Epsilon : -limit, limit);
        return new Vector3(v[0], v[1], v[2]);
    }

    private static (int, int) ReadPair(JsonElement element, string where, int min, int max)
    {
        float[] v = ReadNumbers(element, where, 2, min, max);
        // Same reason as for the grid: the casts below would silently drop a fraction.
        if (v[0] != MathF.Floor(v[0]) || v[1] != MathF.Floor(v[1]))
        {
            throw new FormatException($"\"{where}\" must hold whole numbers");
        }

        return ((int)v[0], (int)v[1]);
    }

    private static float[] ReadNumbers(JsonElement element, string where, int count, float min, float max)
    {
        // The length must match exactly, so callers can index the result without checking it
        // again.
        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() != count)
        {
            throw new FormatException($"\"{where}\" must be a list of {count} numbers");
        }

        var values = new float[count];
        int i = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            values[i++] = ReadNumber(item, where, min, max);
        }

        return values;
    }

    private static float ReadNumber(JsonElement element, string where, float min, float max)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. NaN needs
        // its own test, as it compares false with both limits and would pass them.
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out double value) || double.IsNaN(value) || value < min || value > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{where}\" must be a number from {min} to {max}"));
        }

        // Narrowed only after the range check, so the limits are applied to the value at double
        // precision.
        return (float)value;
    }

    /// <summary>
    /// Only a missing key gives the fallback. A key that is present must hold a whole number in
    /// range, so an explicit null is an error.
    /// </summary>
    private static int OptionalInt(JsonElement owner, string key, int fallback, int min, int max, string where = "")
    {
        if (!owner.TryGetProperty(key, out JsonElement element))
        {
            return fallback;
        }

        // Builds the full place for messages, such as buildings[2].setback, or the bare key at the
        // top level.
        string name = where.Length == 0 ? key : where + "." + key;
        float value = ReadNumber(element, name, min, max);
        if (value != MathF.Floor(value))
        {
            throw new FormatException($"\"{name}\" must be a whole number");
        }

        return (int)value;
    }

    /// <summary>
    /// Run before any property lookup, because TryGetProperty throws on an element that is not an
    /// object, with a message that would not say where.
    /// </summary>
    private static JsonElement RequireObject(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Object ? element : throw new FormatException($"{where} must be a JSON object");

    /// <summary>
    /// Checks presence only; a null value passes here and is refused by the reader that receives
    /// it. When a key is repeated, the last one counts.
    /// </summary>
    private static JsonElement RequireProperty(JsonElement owner, string key) =>
        owner.TryGetProperty(key, out JsonElement value) ? value : throw new FormatException($"\"{key}\" is missing");

    /// <summary>
    /// Blank text is refused, but other text is returned untrimmed, so spaces around an id remain
    /// part of it when ids are compared.
    /// </summary>
    private static string RequireName(JsonElement owner, string key)
    {
        JsonElement value = RequireProperty(owner, key);
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return string.IsNullOrWhiteSpace(text) ? throw new FormatException($"\"{key}\" must be a non-empty text") : text;
    }

    /// <summary>A name that becomes part of a resource path: letters, digits, "_" and "-" only.</summary>
    private static string RequireSafeName(JsonElement owner, string key)
    {
        string text = RequireName(owner, key);
        foreach (char ch in text)
        {
            // Slashes and dots are refused, so the name stays a single step of the resource path.
            // Letters outside ASCII, such as é, are refused too.
            if (!char.IsAsciiLetterOrDigit(ch) && ch is not '_' and not '-')
            {
                throw new FormatException($"\"{key}\" may hold only letters, digits, \"_\" and \"-\"");
            }
        }

        return text;
    }
}
