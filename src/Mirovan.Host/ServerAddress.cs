namespace Mirovan.Host;

/// <summary>
/// A server URL as the program shows it: a user name and password written into the URL
/// ("http://user:secret@host/") are never printed; they show as "***".
/// </summary>
internal static class ServerAddress
{
    private const string HIDDEN = "***";

    /// <summary>The URL with its user information replaced by "***".</summary>
    public static string Shown(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.UserInfo.Length == 0 ? url.AbsoluteUri : new UriBuilder(url) { UserName = HIDDEN, Password = string.Empty }.Uri.AbsoluteUri;
    }

    /// <summary>A text given as a URL, with whatever stands between "//" and the last "@" of its authority replaced by "***".</summary>
    public static string Shown(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int scheme = text.IndexOf("//", StringComparison.Ordinal);
        int start = scheme < 0 ? 0 : scheme + 2;
        int end = text.IndexOfAny(['/', '?', '#'], start);
        int at = text[start..(end < 0 ? text.Length : end)].LastIndexOf('@');
        return at < 0 ? text : string.Concat(text.AsSpan(0, start), HIDDEN, text.AsSpan(start + at));
    }

    /// <summary>
    /// The line with the URL's user information replaced wherever it appears (a log line that quotes a
    /// request's URL); the line as it is when the URL carries none.
    /// </summary>
    public static string Hidden(string line, Uri? url) =>
        url is null || url.UserInfo.Length == 0 ? line : line.Replace(url.UserInfo + "@", HIDDEN + "@", StringComparison.Ordinal);
}
