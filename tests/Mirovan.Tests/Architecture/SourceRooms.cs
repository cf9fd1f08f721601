using System.Text;
using System.Text.RegularExpressions;

namespace Mirovan.Tests.Architecture;

/// <summary>One use of a type of another folder: where it stands and which type it names.</summary>
public readonly record struct RoomReference(string From, string To, string File, int Line, string Type)
{
    public override string ToString() => $"{From} -> {To}: {File}:{Line} uses {Type}";
}

/// <summary>
/// Reads the source of the engine and of the SDK and game and finds which folder ("room") uses the types of
/// which other. A text scan, no compiler: comments and literals are blanked, every file's namespace and
/// usings are read, and each name is resolved as C# would look it up (the file's namespace and its parents,
/// the usings, aliases and fully qualified names) to the types declared under that name.
/// </summary>
public static partial class SourceRooms
{
    /// <summary>The engine, then the SDK's and the game's folders.</summary>
    public static readonly string[] Rooms =
        ["Engine", "Foundation", "Settings", "Kit", "Game/Run", "Game/Screens", "Server", "Analytics", "Ads", "Economy", "Consent", "Content"];

    // Words the declaration pattern can meet after "record" or "class" that are no type's name.
    private static readonly HashSet<string> s_keywords = new(StringComparer.Ordinal)
    {
        "when", "in", "is", "as", "and", "or", "not", "struct", "class", "new", "where", "out", "ref", "var",
    };

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>Every use of a type declared in another room, in file order.</summary>
    public static IReadOnlyList<RoomReference> References { get; } = Scan();

    /// <summary>The room of a source file, given relative to the repository (with forward slashes).</summary>
    public static string RoomOf(string relativePath)
    {
        string[] parts = relativePath.Split('/');
        if (parts[1] == "Engine")
        {
            return "Engine";
        }

        return parts[2] == "Game" ? "Game/" + parts[3] : parts[2];
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Mirovan.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("The repository (Mirovan.slnx) is not above " + AppContext.BaseDirectory);
    }

    private sealed record SourceFile(string Path, string Room, string Text, string Namespace, List<string> Usings,
        Dictionary<string, string> Aliases, List<string> StaticUsings);

    private static List<RoomReference> Scan()
    {
        var sources = new List<(string, string)>();
        foreach (string folder in new[] { "src/Engine", "src/Mirovan" })
        {
            foreach (string path in Directory.EnumerateFiles(Path.Combine(RepositoryRoot, folder), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(RepositoryRoot, path).Replace('\\', '/');
                if (!relative.Contains("/obj/", StringComparison.Ordinal) && !relative.Contains("/bin/", StringComparison.Ordinal))
                {
                    sources.Add((relative, File.ReadAllText(path)));
                }
            }
        }

        return Scan(sources);
    }

    /// <summary>The uses of other rooms' types in the given sources (paths relative to the repository, and their texts).</summary>
    public static List<RoomReference> Scan(IEnumerable<(string RelativePath, string Text)> sources)
    {
        List<SourceFile> files = [.. sources.Select(source => Read(source.RelativePath, Blank(source.Text)))];

        // Where each type name is declared: namespace-qualified name -> rooms (a partial type may span several).
        var declared = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var namespaces = new HashSet<string>(StringComparer.Ordinal);
        foreach (SourceFile file in files)
        {
            for (string ns = file.Namespace; ns.Length > 0; ns = Parent(ns))
            {
                namespaces.Add(ns);
            }

            // Only types at namespace level: a nested type is reached through its outer type's name.
            int namespaceDepth = BlockNamespacePattern().IsMatch(file.Text) ? 1 : 0;
            foreach (Match match in DeclarationPattern().Matches(file.Text))
            {
                string simple = match.Groups["name"].Value;
                if (s_keywords.Contains(simple) || Depth(file.Text, match.Index) != namespaceDepth)
                {
                    continue;
                }

                string name = Qualified(file.Namespace, simple);
                if (!declared.TryGetValue(name, out HashSet<string>? rooms))
                {
                    declared[name] = rooms = [];
                }

                rooms.Add(file.Room);
            }
        }

        var references = new List<RoomReference>();
        foreach (SourceFile file in files)
        {
            var seen = new HashSet<(string, string)>();
            void Use(string qualifiedType, int position)
            {
                if (!declared.TryGetValue(qualifiedType, out HashSet<string>? rooms) || rooms.Contains(file.Room))
                {
                    return;
                }

                foreach (string room in rooms.Order(StringComparer.Ordinal))
                {
                    if (seen.Add((room, qualifiedType)))
                    {
                        int line = 1 + file.Text.AsSpan(0, position).Count('\n');
                        references.Add(new RoomReference(file.Room, room, file.Path, line, qualifiedType));
                    }
                }
            }

            foreach (string type in file.StaticUsings.Concat(file.Aliases.Values))
            {
                Use(type, 0);
            }

            foreach (Match match in NamePattern().Matches(file.Text))
            {
                if (match.Index > 0 && file.Text[match.Index - 1] == '.')
                {
                    continue;
                }

                string name = WhiteSpace().Replace(match.Value, "");
                string[] parts = (name.StartsWith("global::", StringComparison.Ordinal) ? name["global::".Length..] : name).Split('.');
                if (parts[0] is "using" or "namespace")
                {
                    continue;
                }

                string? resolved = Resolve(parts, file, declared, namespaces);
                if (resolved is not null)
                {
                    Use(resolved, match.Index);
                }
            }
        }

        return references;
    }

    /// <summary>The declared type a dotted name starts with, looked up as C# would from the file; null for none of ours.</summary>
    private static string? Resolve(string[] parts, SourceFile file, Dictionary<string, HashSet<string>> declared, HashSet<string> namespaces)
    {
        if (file.Aliases.TryGetValue(parts[0], out string? aliased))
        {
            return aliased;
        }

        // A fully qualified name: the longest leading namespace, then the type in it.
        for (int length = parts.Length - 1; length > 0; length--)
        {
            string ns = string.Join('.', parts[..length]);
            if (namespaces.Contains(ns))
            {
                string qualified = ns + "." + parts[length];
                return declared.ContainsKey(qualified) ? qualified : null;
            }
        }

        // A simple name: the file's own namespace and its parents first, then the usings.
        for (string ns = file.Namespace; ; ns = Parent(ns))
        {
            string qualified = Qualified(ns, parts[0]);
            if (declared.ContainsKey(qualified))
            {
                return qualified;
            }

            if (ns.Length == 0)
            {
                break;
            }
        }

        foreach (string ns in file.Usings)
        {
            string qualified = Qualified(ns, parts[0]);
            if (declared.ContainsKey(qualified))
            {
                return qualified;
            }
        }

        return null;
    }

    private static SourceFile Read(string relative, string text)
    {
        Match ns = NamespacePattern().Match(text);
        var usings = new List<string>();
        var aliases = new Dictionary<string, string>(StringComparer.Ordinal);
        var statics = new List<string>();
        foreach (Match match in UsingPattern().Matches(text))
        {
            string target = WhiteSpace().Replace(match.Groups["target"].Value, "");
            if (match.Groups["static"].Success)
            {
                statics.Add(target);
            }
            else if (match.Groups["alias"].Success)
            {
                aliases[match.Groups["alias"].Value] = target;
            }
            else
            {
                usings.Add(target);
            }
        }

        return new SourceFile(relative, RoomOf(relative), text, ns.Success ? ns.Groups["name"].Value : "", usings, aliases, statics);
    }

    private static int Depth(string text, int end)
    {
        int depth = 0;
        foreach (char c in text.AsSpan(0, end))
        {
            depth += c == '{' ? 1 : c == '}' ? -1 : 0;
        }

        return depth;
    }

    private static string Qualified(string ns, string name) => ns.Length == 0 ? name : ns + "." + name;

    private static string Parent(string ns)
    {
        int dot = ns.LastIndexOf('.');
        return dot < 0 ? "" : ns[..dot];
    }

    /// <summary>The text with comments, strings and characters blanked (line breaks kept, so lines still count).</summary>
    private static string Blank(string text)
    {
        var result = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '/' && i + 1 < text.Length && text[i + 1] == '/')
            {
                int end = text.IndexOf('\n', i);
                i = Skip(result, text, i, end < 0 ? text.Length : end);
            }
            else if (c == '/' && i + 1 < text.Length && text[i + 1] == '*')
            {
                int end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = Skip(result, text, i, end < 0 ? text.Length : end + 2);
            }
            else if (c == '"' || ((c is '$' or '@') && StringStart(text, i)))
            {
                i = Skip(result, text, i, StringEnd(text, i));
            }
            else if (c == '\'')
            {
                int end = i + 1;
                while (end < text.Length && text[end] != '\'' && text[end] != '\n')
                {
                    end += text[end] == '\\' ? 2 : 1;
                }

                i = Skip(result, text, i, Math.Min(text.Length, end + 1));
            }
            else
            {
                result.Append(c);
                i++;
            }
        }

        return result.ToString();
    }

    private static bool StringStart(string text, int i)
    {
        while (i < text.Length && text[i] is '$' or '@')
        {
            i++;
        }

        return i < text.Length && text[i] == '"';
    }

    /// <summary>The index just past the string literal starting at <paramref name="start"/> (regular, verbatim, interpolated or raw).</summary>
    private static int StringEnd(string text, int start)
    {
        int i = start;
        bool verbatim = false;
        while (text[i] is '$' or '@')
        {
            verbatim |= text[i] == '@';
            i++;
        }

        int quotes = 0;
        while (i + quotes < text.Length && text[i + quotes] == '"')
        {
            quotes++;
        }

        if (quotes >= 3)
        {
            int end = text.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return end < 0 ? text.Length : end + quotes;
        }

        if (quotes == 2)
        {
            return i + 2;
        }

        for (i++; i < text.Length; i++)
        {
            if (verbatim && text[i] == '"' && i + 1 < text.Length && text[i + 1] == '"')
            {
                i++;
            }
            else if (!verbatim && text[i] == '\\')
            {
                i++;
            }
            else if (text[i] == '"' || (!verbatim && text[i] == '\n'))
            {
                return i + 1;
            }
        }

        return text.Length;
    }

    private static int Skip(StringBuilder result, string text, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            result.Append(text[i] == '\n' ? '\n' : ' ');
        }

        return to;
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record)\s+(?<name>[A-Za-z_]\w*)|\bdelegate\s+[\w.<>\[\]?, ]+?\s+(?<name>[A-Za-z_]\w*)\s*[<(]")]
    private static partial Regex DeclarationPattern();

    [GeneratedRegex(@"(?:global::)?[A-Za-z_]\w*(?:\s*\.\s*[A-Za-z_]\w*)*")]
    private static partial Regex NamePattern();

    [GeneratedRegex(@"^\s*namespace\s+(?<name>[\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespacePattern();

    [GeneratedRegex(@"^\s*namespace\s+[\w.]+\s*\{", RegexOptions.Multiline)]
    private static partial Regex BlockNamespacePattern();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:(?<static>static)\s+|(?<alias>\w+)\s*=\s*)?(?<target>[\w.\s]+?)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingPattern();

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}
