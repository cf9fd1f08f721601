using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Mirovan.Engine.Core;

namespace VLCore.UnitTest;

/// <summary>
/// The in-game test harness. Made, it finds every public method marked with
/// <see cref="VLUnitTestAttribute"/> in the loaded assemblies, groups the tests by mode and group
/// name (groups in name order, tests of a group by ascending priority), runs the edit-mode tests
/// one after another, each until it reports, and writes a mode's results to
/// "VLTools/tmp/VelmoraUnitTestResults_" + mode + ".json".
/// </summary>
public class VLUnitTestNodeManager
{
    public const string RESULTS_FILE_PREFIX = "VelmoraUnitTestResults_";

    private static readonly JsonSerializerOptions s_jsonOptions = new() { WriteIndented = true };

    private OrderedDictionary<string, List<VLUnitTestNodeInfo>>? m_nodeInfoGroupEDIT;
    private OrderedDictionary<string, List<VLUnitTestNodeInfo>>? m_nodeInfoGroupPLAY;

    /// <summary>Collects the tests of every assembly loaded in the process.</summary>
    public VLUnitTestNodeManager()
        : this(AppDomain.CurrentDomain.GetAssemblies())
    {
    }

    /// <summary>Collects the tests of the given assemblies; one that cannot list its types gives those it can, or none.</summary>
    public VLUnitTestNodeManager(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        Collect(assemblies);
    }

    /// <summary>The edit-mode tests by group; null while there are none.</summary>
    public OrderedDictionary<string, List<VLUnitTestNodeInfo>>? NodeInfoGroupEDIT => m_nodeInfoGroupEDIT;

    /// <summary>The play-mode tests by group; null while there are none.</summary>
    public OrderedDictionary<string, List<VLUnitTestNodeInfo>>? NodeInfoGroupPLAY => m_nodeInfoGroupPLAY;

    /// <summary>The folder of the results files, relative to the working directory unless rooted.</summary>
    public string ResultsDirectory { get; set; } = Path.Combine("VLTools", "tmp");

    /// <summary>
    /// A routine over the edit-mode tests, group by group: each test is called with its callback
    /// and the routine waits, a frame at a time, until it has finished. A marked method of any
    /// other form, or one that throws, is logged and passed over.
    /// </summary>
    public IEnumerator RunAllMethodsEdit()
    {
        if (m_nodeInfoGroupEDIT == null)
        {
            yield break;
        }

        foreach ((string _, List<VLUnitTestNodeInfo> group) in m_nodeInfoGroupEDIT)
        {
            foreach (VLUnitTestNodeInfo node in group)
            {
                if (!Invoke(node))
                {
                    continue;
                }

                while (!node.OnFinishedCallback)
                {
                    yield return null;
                }

                Log.Info($"Unit test {node.GroupName}/{node.TestName}: {(node.OutputCallback ? "passed" : "failed")}");
            }
        }
    }

    public void InvokeAllTestMethods()
    {
    }

    /// <summary>
    /// Writes the tests' results (group, name, priority, result) as indented JSON to the mode's
    /// results file, replacing an older one; nothing for an absent or empty map. A failed write is
    /// logged and thrown on.
    /// </summary>
    public void SaveToJson(OrderedDictionary<string, List<VLUnitTestNodeInfo>>? map, string mode)
    {
        ArgumentNullException.ThrowIfNull(mode);
        if (map == null || map.Count == 0)
        {
            return;
        }

        var list = new NodeList();
        foreach ((string _, List<VLUnitTestNodeInfo> group) in map)
        {
            foreach (VLUnitTestNodeInfo node in group)
            {
                list.UnitTestInfo.Add(new VelmoraUnitTestInfo
                {
                    GroupName = node.GroupName,
                    TestName = node.TestName,
                    Priority = node.Priority,
                    Result = node.OutputCallback,
                });
            }
        }

        if (list.UnitTestInfo.Count == 0)
        {
            return;
        }

        string file = Path.Combine(ResultsDirectory, RESULTS_FILE_PREFIX + mode + ".json");
        try
        {
            Directory.CreateDirectory(ResultsDirectory);
            if (File.Exists(file))
            {
                File.Delete(file);
            }

            File.WriteAllText(file, JsonSerializer.Serialize(list, s_jsonOptions));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e, "Writing the unit-test results to " + file);
            throw;
        }
    }

    private static bool Invoke(VLUnitTestNodeInfo node)
    {
        if (!node.IsRunnable)
        {
            Log.Warning($"Unit test {node.ClassName}.{node.MethodName} is skipped: a test must be a public static method taking one VLUnitTestCallback");
            return false;
        }

        try
        {
            node.MethodInfo.Invoke(null, [node.Callback]);
            return true;
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e, $"Unit test {node.ClassName}.{node.MethodName} threw; it is passed over");
            return false;
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            Log.Warning($"Unit tests: some types of {assembly.FullName} failed to load; the others are searched");
            return e.Types.OfType<Type>();
        }
#pragma warning disable CA1031 // an assembly that cannot list its types must not stop the search of the others
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Warning($"Unit tests: the types of {assembly.FullName} cannot be listed ({e.Message}); it is passed over");
            return [];
        }
    }

    /// <summary>Adds the marked public methods of the type; false when its methods or attributes fail to load.</summary>
    private static bool TryCollect(Type type, List<VLUnitTestNodeInfo> nodes)
    {
        var found = new List<VLUnitTestNodeInfo>();
        try
        {
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (method.IsDefined(typeof(VLUnitTestAttribute), inherit: false))
                {
                    found.Add(new VLUnitTestNodeInfo(method));
                }
            }
        }
        catch (Exception e) when (e is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or NotSupportedException)
        {
            return false;
        }

        nodes.AddRange(found);
        return true;
    }

    private static OrderedDictionary<string, List<VLUnitTestNodeInfo>>? GroupOf(List<VLUnitTestNodeInfo> nodes)
    {
        if (nodes.Count == 0)
        {
            return null;
        }

        var map = new OrderedDictionary<string, List<VLUnitTestNodeInfo>>(StringComparer.Ordinal);
        foreach (VLUnitTestNodeInfo node in nodes)
        {
            if (!map.TryGetValue(node.GroupName, out List<VLUnitTestNodeInfo>? group))
            {
                group = [];
                map.Add(node.GroupName, group);
            }

            group.Add(node);
        }

        foreach ((string _, List<VLUnitTestNodeInfo> group) in map)
        {
            group.Sort((a, b) => a.Priority.CompareTo(b.Priority));
        }

        return map;
    }

    private static int CompareGroups(VLUnitTestNodeInfo a, VLUnitTestNodeInfo b) =>
        string.Compare(a.GroupName, b.GroupName, CultureInfo.CurrentCulture, CompareOptions.None);

    private void Collect(IEnumerable<Assembly> assemblies)
    {
        var nodes = new List<VLUnitTestNodeInfo>();
        foreach (Assembly assembly in assemblies)
        {
            int unreadable = 0;
            foreach (Type type in TypesOf(assembly))
            {
                if (type.IsClass && !TryCollect(type, nodes))
                {
                    unreadable++;
                }
            }

            if (unreadable > 0)
            {
                Log.Warning($"Unit tests: the methods of {unreadable} types of {assembly.FullName} cannot be read; they are passed over");
            }
        }

        nodes.Sort(CompareGroups);
        List<VLUnitTestNodeInfo> edit = [.. nodes.Where(n => n.UnitTestType == UnitTestType.EDIT_MODE)];
        List<VLUnitTestNodeInfo> play = [.. nodes.Where(n => n.UnitTestType == UnitTestType.PLAY_MODE)];
        edit.Sort(CompareGroups);
        play.Sort(CompareGroups);
        m_nodeInfoGroupEDIT = GroupOf(edit);
        m_nodeInfoGroupPLAY = GroupOf(play);
    }
}
