using Mirovan.Host;

namespace Mirovan.Tests.Host;

/// <summary>
/// How the program shows text it did not write itself: a URL without any part of its user information or its
/// query values, whatever the text is, and every character that could steer the terminal written out.
/// </summary>
public sealed class ShownTextTests
{
    /// <summary>Odd texts, each shown without throwing and without any of "USER" or the parts of "SE/CR?E#T".</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("/", "/")]
    [InlineData("/abc", "/abc")]
    [InlineData("//", "//")]
    [InlineData("///", "///")]
    [InlineData("@", "***@")]
    [InlineData("@@", "***@")]
    [InlineData("a@", "***@")]
    [InlineData("//@", "//***@")]
    [InlineData("@//", "***@//")]
    [InlineData("?", "?")]
    [InlineData("#token", "#***")]
    [InlineData("http://", "http://")]
    [InlineData("http://?", "http://?")]
    [InlineData("http://@", "http://***@")]
    [InlineData("/USER:SECRET@host", "***@host")]
    [InlineData("http://USER:SE/CRET@host/", "http://***@host/")]
    [InlineData("http://USER:SE/CR?E#T@host/game?env=live", "http://***@host/game?env=***")]
    [InlineData("http://USER:SE@CRET@host/", "http://***@host/")]
    [InlineData("https://USER@host/a/b", "https://***@host/a/b")]
    [InlineData("USER:SECRET@host//path", "***@host//path")]
    [InlineData("http:\\\\USER:SECRET@host\\", "***@host\\")]
    [InlineData("http:USER:SECRET@host", "***@host")]
    [InlineData("http:/USER:SE/CRET@host/", "***@host/")]
    [InlineData("http://host/?mail=USER@example.com", "http://***@example.com")]
    public void AnyTextIsShownAndNoneShowsAnyPartOfItsUserInformation(string text, string shown)
    {
        Assert.Equal(shown, ServerAddress.Shown(text));
    }

    [Theory]
    [InlineData("GET http://USER:SE/CRET@host/live/users failed: HTTP/1.1 503", "GET http://***@host/live/users failed: HTTP/1.1 503")]
    [InlineData("sent to https://host/a, then http://USER:S/E#CRET@host/b?k=v.", "sent to https://host/a, then http://***@host/b?k=***.")]
    public void ALogLineShowsNoPartOfTheUserInformationOfAUrlItQuotes(string line, string shown)
    {
        Assert.Equal(shown, ServerAddress.Hidden(line, null));
    }

    /// <summary>Characters of the categories Control, Format, LineSeparator and ParagraphSeparator, and lone halves of pairs.</summary>
    public static TheoryData<string, string> Escapes => new()
    {
        { "left\u200eright", "left\\u200eright" },
        { "\u200f\u061c\u200b\u200d\ufeff\u00ad", "\\u200f\\u061c\\u200b\\u200d\\ufeff\\u00ad" },
        { "\u2066\u202e\u2069", "\\u2066\\u202e\\u2069" },
        { "\u2028\u2029", "\\u2028\\u2029" },
        { "\u001b[31m\u0007\u007f\u0085\u009b\n\r\t", "\\u001b[31m\\u0007\\u007f\\u0085\\u009b\\n\\r\\t" },
        { "tag\U000E0041", "tag\\udb40\\udc41" },
        { "half\ud800", "half\\ud800" },
        { "\udc00half", "\\udc00half" },
        { "\ud800\ud800\udc00", "\\ud800\ud800\udc00" },
        { "caf\u00e9 \U0001F680 \u00d714 \u00a0 Downtown", "caf\u00e9 \U0001F680 \u00d714 \u00a0 Downtown" },
    };

    /// <remarks>The rows are read when the test runs, not at discovery, which would pass half a pair on as U+FFFD.</remarks>
    [Theory]
    [MemberData(nameof(Escapes), DisableDiscoveryEnumeration = true)]
    public void EveryCharacterThatCouldSteerTheTerminalIsWrittenOutAndNoOther(string text, string escaped)
    {
        Assert.Equal(escaped, CommandLineReader.Escaped(text));
    }
}
