/*
 * Offers logging calls with empty bodies, a list of per-system switches and a text renderer for
 * nested tables. Init copies the switches from a settings asset into s_systems, which Systems
 * exposes. ServerObjectAsString is independent of that state: it creates one StringBuilder and
 * passes it down through AppendServerObject and AppendList, which call each other's helpers and
 * recurse for nested tables. The static fields are put back to empty by a callback given to
 * StaticState.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Mirovan.Engine.Core;

namespace VLCore.Debugging;

/// <summary>
/// The SDK's logging front: every system may log through it by severity, system number and
/// colour, and it renders a server object (a nested key-value table) as indented text. All log
/// output is switched off: the logging operations take their arguments and produce nothing, and
/// start-up only loads the per-system debug settings.
/// </summary>
public static class Debugger
{
    public const string DEBUGGER_SETTINGS_RESOURCES_PATH = "DebuggerSettings/DebuggerSettings";
    /// <summary>
    /// Eight hex digits, two each for red, green, blue and alpha. C0 is 192 of 255, so this white
    /// is a light grey.
    /// </summary>
    public const string WHITE = "C0C0C0FF";
    public const string RED = "FF0000FF";
    /// <summary>
    /// Red is 0 while green and blue are both 255, so this shows as cyan.
    /// </summary>
    public const string BLUE = "00FFFFFF";
    public const string GREEN = "00FF00FF";
    public const string YELLOW = "FFFF00FF";
    public const string BLACK = "000000FF";
    /// <summary>
    /// A format template: {0} takes the eight digits without a leading #, which the template
    /// already holds, and {1} takes the text.
    /// </summary>
    public const string DEBUG_STRING_WITH_COLOUR = "<color=#{0}>{1}</color>";

    private const char QUOTE = '"';

    /// <summary>
    /// A set, so adding the same text twice has no further effect. IgnoredStackTraces returns this
    /// live object, but a reset puts a new set in its place.
    /// </summary>
    private static HashSet<string> s_ignoreDebug = [];
    private static System[] s_systems = [];

#pragma warning disable CS0649, IDE0044 // kept as the front declares them: the log file is never opened and no assert manager is made
    /// <summary>
    /// Only null is ever assigned to these two private fields, so HasOutputs stays false.
    /// </summary>
    private static StreamWriter? s_logStream;
    private static AssertManager? s_assertManager;
#pragma warning restore CS0649, IDE0044

    static Debugger() => StaticState.Register(() =>
    {
        s_ignoreDebug = [];
        s_systems = [];
        s_logStream = null;
        s_assertManager = null;
    });

    public enum Severity
    {
        MESSAGE = 1,
        WARNING = 16,
        ERROR = 256,
    }

    public enum Colour
    {
        /// <summary>
        /// Zero makes this the default value of the enum. GetColour has no arm of its own for it
        /// and reaches it through the fallback arm.
        /// </summary>
        WHITE = 0,
        RED = 1,
        BLUE = 2,
        GREEN = 3,
        YELLOW = 4,
        BLACK = 5,
    }

    /// <summary>Texts whose stack traces are not to be printed.</summary>
    public static IReadOnlyCollection<string> IgnoredStackTraces => s_ignoreDebug;

    /// <summary>The per-system switches read from the debug settings at start-up (empty when none are shipped).</summary>
    public static IReadOnlyList<System> Systems => s_systems;

    /// <summary>The log file and the assert manager; logging is off, so neither is ever made.</summary>
    internal static bool HasOutputs => s_logStream != null || s_assertManager != null;

    /// <summary>
    /// Loads the debug settings asset among the shipped resources and, when it holds a list,
    /// keeps one switch per listed system. Nothing else: output stays off.
    /// </summary>
    public static void Init(Type systemsEnum)
    {
        // A null type throws even when there is no settings asset to read.
        ArgumentNullException.ThrowIfNull(systemsEnum);
        // The pattern fails both for a missing asset and for an asset whose list is null. Either
        // way the switches already in s_systems stay as they are.
        if (Resources.Load<DebuggerSettingsScriptable>(DEBUGGER_SETTINGS_RESOURCES_PATH) is not { DebuggerSettings: { } settings })
        {
            return;
        }

        var systems = new List<System>(settings.Count);
        foreach (DebuggerSetting setting in settings)
        {
            // Copies name and state into a new object, so a later change to the asset's entry does
            // not reach the switches kept here.
            systems.Add(new System { name = setting.SystemName, enableLogging = setting.IsEnabled });
        }

        // Replaces the whole array, so a second Init does not add to the first, and a list
        // obtained earlier from Systems keeps its old contents.
        s_systems = [.. systems];
    }

    /// <summary>
    /// The body is empty, yet callers still evaluate their arguments: a costly text is built and
    /// then dropped.
    /// </summary>
    public static void Log(string text, Severity severity, int system = -1, Colour colour = Colour.WHITE)
    {
    }

    /// <summary>
    /// The type of the second argument picks the overload: Severity.ERROR selects the one above,
    /// the number 3 selects this one.
    /// </summary>
    public static void Log(string text, int system, Colour colour = Colour.WHITE)
    {
    }

    public static void Warning(string text, int system = -1)
    {
    }

    public static void Error(string text)
    {
    }

    /// <summary>
    /// A false condition neither throws nor stops the caller, so code after the call must cope with
    /// it.
    /// </summary>
    public static void Assert(bool condition, string message)
    {
    }

    public static void LogInternal(string text, Severity severity, int system = -1, Colour colour = Colour.WHITE)
    {
    }

    public static void ErrorInternal(string text)
    {
    }

    public static void LogHashtableAsJson(Hashtable? table, string name = "object", int system = -1)
    {
    }

    public static void PrintHashTableAsServerObject(Hashtable? table, string name = "object", int system = -1)
    {
    }

    public static void PrintDictionaryAsServerObject(IDictionary<string, object?>? dictionary, string name = "object", int system = -1)
    {
    }

    public static void PrintHashTableKeys(Hashtable? table, string name = "object", int system = -1)
    {
    }

    public static void EnableDebugPopups(bool enable)
    {
    }

    public static void CloseFileStream()
    {
    }

    public static void EnableAllSystems(bool enable = true)
    {
    }

    public static void SetLoggingLevel(int level)
    {
    }

    public static void SetLoggingEnabled(bool enabled, int system)
    {
    }

    public static void IgnoreStackTrace(string text) => s_ignoreDebug.Add(text);

    /// <summary>The colour text ("RRGGBBAA") of a colour; any value outside the list gives white.</summary>
    public static string GetColour(Colour colour) => colour switch
    {
        Colour.RED => RED,
        Colour.BLUE => BLUE,
        Colour.GREEN => GREEN,
        Colour.YELLOW => YELLOW,
        Colour.BLACK => BLACK,
        _ => WHITE,
    };

    /// <summary><paramref name="level"/> tab characters; none for 0 or less.</summary>
    public static string GetTabs(int level) => level > 0 ? new string('\t', level) : string.Empty;

    /// <summary>
    /// The table as indented text: an opening brace, one line per entry in the table's order
    /// (nested tables one tab deeper, lists in brackets), a closing brace.
    /// </summary>
    public static string ServerObjectAsString(Hashtable table, int level = 0)
    {
        // Only the outermost table is checked here. The result starts with a line break: an empty
        // table at level 0 gives a line break, "{", a line break and "}".
        ArgumentNullException.ThrowIfNull(table);
        var text = new StringBuilder();
        AppendServerObject(text, table, level);
        return text.ToString();
    }

    /// <summary>
    /// Writes braces at the depth of level and entries one tab deeper. At level 0 the single entry
    /// a = 1 gives three lines: {, then a tab and "a" : 1, then }.
    /// </summary>
    private static void AppendServerObject(StringBuilder text, IDictionary table, int level)
    {
        string tabs = GetTabs(level);
        text.Append('\n').Append(tabs).Append('{');
        int count = table.Count;
        int position = 0;
        foreach (DictionaryEntry entry in table)
        {
            // The enumerator cannot tell which entry is last, so entries are counted: with three
            // entries, positions 1 and 2 get a comma and position 3 gets none.
            position++;
            string separator = position == count ? string.Empty : ",";
            string key = Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty;
            switch (entry.Value)
            {
                case null:
                    KeyLine(text, tabs, key).Append(" : null").Append(separator);
                    break;
                case Hashtable nested:
                    KeyLine(text, tabs, key).Append(" : ");
                    // The nested table begins with its own line break, so its brace stands on the
                    // line below the key.
                    AppendServerObject(text, nested, level + 1);
                    text.Append(separator);
                    break;
                // The generic interface does not guarantee the non-generic IDictionary that the
                // recursion takes, hence the copy into a Hashtable. Entries then come out in the
                // Hashtable's order, not the dictionary's.
                case IDictionary<string, object?> dictionary:
                    KeyLine(text, tabs, key).Append(" : ");
                    AppendServerObject(text, ToTable(dictionary), level + 1);
                    text.Append(separator);
                    break;
                case string value:
                    KeyLine(text, tabs, key).Append(" : ").Append(QUOTE).Append(value).Append(QUOTE).Append(separator);
                    break;
                // Tables in a list get level + 1, which puts their braces at the depth of the
                // list's brackets. At level 0 both stand one tab in, while the texts of a string
                // array stand two tabs in.
                case Hashtable[] tables:
                    ListOpening(text, tabs, key);
                    for (int i = 0; i < tables.Length; i++)
                    {
                        AppendServerObject(text, tables[i], level + 1);
                        text.Append(i < tables.Length - 1 ? "," : string.Empty);
                    }

                    ListClosing(text, tabs, separator);
                    break;
                case string[] texts:
                    ListOpening(text, tabs, key);
                    for (int i = 0; i < texts.Length; i++)
                    {
                        text.Append("\n\t\t").Append(tabs).Append(QUOTE).Append(texts[i]).Append(QUOTE);
                        text.Append(i < texts.Length - 1 ? "," : string.Empty);
                    }

                    ListClosing(text, tabs, separator);
                    break;
                // Arrays implement IList too, so the type test limits this case to ArrayList and
                // lists of object.
                case IList list and (ArrayList or List<object> or List<object?>):
                    AppendList(text, tabs, key, list, level, separator);
                    break;
                // Takes what no earlier case matched, such as numbers and booleans, and writes it
                // without quotes: 5 gives 5 and true gives True.
                default:
                    KeyLine(text, tabs, key).Append(" : ").Append(TextOf(entry.Value)).Append(separator);
                    break;
            }
        }

        text.Append('\n').Append(tabs).Append('}');
    }

    /// <summary>
    /// Handles lists of mixed elements by choosing the form for each one. An empty list still gets
    /// its opening and closing bracket lines.
    /// </summary>
    private static void AppendList(StringBuilder text, string tabs, string key, IList list, int level, string separator)
    {
        ListOpening(text, tabs, key);
        for (int i = 0; i < list.Count; i++)
        {
            string elementSeparator = i < list.Count - 1 ? "," : string.Empty;
            switch (list[i])
            {
                case Hashtable nested:
                    AppendServerObject(text, nested, level + 1);
                    text.Append(elementSeparator);
                    break;
                case null:
                    text.Append("\n\t\t").Append(tabs).Append(" null,");
                    break;
                case object element:
                    text.Append("\n\t\t").Append(tabs).Append(TextOf(element)).Append(elementSeparator);
                    break;
            }
        }

        ListClosing(text, tabs, separator);
    }

    /// <summary>
    /// Returns the same builder so that the caller can chain the value and separator onto the line.
    /// </summary>
    private static StringBuilder KeyLine(StringBuilder text, string tabs, string key) =>
        text.Append('\n').Append(tabs).Append('\t').Append(QUOTE).Append(key).Append(QUOTE);

    private static void ListOpening(StringBuilder text, string tabs, string key) =>
        text.Append("\n\t").Append(tabs).Append(QUOTE).Append(key).Append(QUOTE).Append(": [");

    private static void ListClosing(StringBuilder text, string tabs, string separator) =>
        text.Append("\n\t").Append(tabs).Append(']').Append(separator);

    /// <summary>
    /// Copies one level only; a dictionary held as a value is converted when the recursion reaches
    /// it. Null values are kept and print as null.
    /// </summary>
    private static Hashtable ToTable(IDictionary<string, object?> dictionary)
    {
        var table = new Hashtable(dictionary.Count);
        foreach ((string key, object? value) in dictionary)
        {
            table[key] = value;
        }

        return table;
    }

    /// <summary>
    /// The invariant culture keeps the output the same on every device: 1.5 never becomes 1,5.
    /// </summary>
    private static string TextOf(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty;

    /// <summary>One system's log switch: its name and whether it logs.</summary>
    public class System
    {
        /// <summary>
        /// Inside Debugger the simple name System means this class and not the namespace, so a name
        /// written as System.Something does not resolve to the namespace there.
        /// </summary>
        public string name = "DEFAULT";
        public bool enableLogging;
    }
}
