using System.Text;
using System.Text.RegularExpressions;

namespace Mirovan.Host;

/// <summary>
/// A URL as the program shows it: a user name and password written into the URL ("http://user:secret@host/")
/// and the values of its query ("?api_key=...") are never printed; they show as "***"
/// ("http://***@host/?api_key=***").
/// </summary>
internal static partial class ServerAddress
{
    private const string HIDDEN = "***";

    /// <summary>What starts a URL's authority; a log line's URLs are found from it.</summary>
    private const string AUTHORITY_START = "://";

    /// <summary>The URL with its user information and its query values replaced by "***".</summary>
    public static string Shown(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return Shown(url.AbsoluteUri);
    }

    /// <summary>
    /// A text given as a URL, with whatever stands between its "//" and the last "@" of the whole text replaced by
    /// "***" (everything before that "@" when no "//" comes before it), and so every value of its query and
    /// fragment ("?env=live&amp;key=k#token" shows as "?env=***&amp;key=***#***"). Any text is shown, a URL or not.
    /// </summary>
    public static string Shown(string text)
    {
        ArgumentNullException.ThrowIfNull(text);

        // A password typed as it is may hold "/", "?", "#" or "@" itself, so the user information is taken to
        // run to the last "@" of all: a path or query holding one is hidden too, but no part of a password shows.
        int at = text.LastIndexOf('@');
        int scheme = text.IndexOf("//", StringComparison.Ordinal);
        int start = scheme < 0 || (at >= 0 && scheme > at) ? 0 : scheme + 2;
        string shown = at < 0 ? text : string.Concat(text.AsSpan(0, start), HIDDEN, text.AsSpan(at));
        int host = at < 0 ? start : start + HIDDEN.Length;
        int query = shown.IndexOfAny(['?', '#'], host);
        return query < 0 ? shown : string.Concat(shown.AsSpan(0, query), HiddenValues(shown[query..]));
    }

    /// <summary>
    /// Whether a word of the command line may be a URL, so that it is shown as <see cref="Shown(string)"/> shows
    /// it: one with a scheme's ":/" or ":\" (the runtime reads "http:\\host" as a URL too), or with an "@",
    /// which may end a URL's user information.
    /// </summary>
    public static bool LooksLikeUrl(string word) =>
        word.Contains('@', StringComparison.Ordinal) || word.Contains(":/", StringComparison.Ordinal) || word.Contains(":\\", StringComparison.Ordinal);

    /// <summary>
    /// The line with every URL in it shown as <see cref="Shown(string)"/> shows it (a log line that quotes a
    /// request's URL), and the server's user information replaced wherever else it appears.
    /// </summary>
    public static string Hidden(string line, Uri? url)
    {
        ArgumentNullException.ThrowIfNull(line);
        string hidden = url is null || url.UserInfo.Length == 0 ? line : line.Replace(url.UserInfo + "@", HIDDEN + "@", StringComparison.Ordinal);
        return hidden.Contains(AUTHORITY_START, StringComparison.Ordinal) ? UrlInText().Replace(hidden, match => Shown(match.Value)) : hidden;
    }

    /// <summary>
    /// A query or fragment ("?a=1&amp;b=2#c") with each value replaced by "***": the text after a name's "=",
    /// or a whole part that has no name. Empty values stay empty.
    /// </summary>
    private static string HiddenValues(string tail)
    {
        var shown = new StringBuilder(tail.Length);
        int part = 0;
        while (part < tail.Length)
        {
            // Each part starts with its separator ("?", "&", ";" or "#").
            shown.Append(tail[part]);
            int next = tail.IndexOfAny(['&', ';', '#'], part + 1);
            int end = next < 0 ? tail.Length : next;
            int equals = tail.IndexOf('=', part + 1, end - part - 1);
            int value = equals < 0 ? part + 1 : equals + 1;
            shown.Append(tail, part + 1, value - part - 1);
            if (end > value)
            {
                shown.Append(HIDDEN);
            }

            part = end;
        }

        return shown.ToString();
    }

    /// <summary>
    /// A URL within a line: from its scheme to the next white space, quote or bracket, without a stop, comma,
    /// colon or semicolon that ends the sentence around it.
    /// </summary>
    [GeneratedRegex(@"[A-Za-z][A-Za-z0-9+.\-]*://[^\s""'<>()]*?(?=[.,:;]?(?:[\s""'<>()]|$))")]
    private static partial Regex UrlInText();
}
