using Mirovan.Host;

namespace Mirovan.Tests.Host;

/// <summary>
/// How the program shows text it did not write itself: a URL without any part of its user information or its
/// query values, whatever the text is.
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
}
