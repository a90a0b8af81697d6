/*
 * Checks that only absolute http and https addresses with a host are accepted, in any letter case,
 * by the shared test and by the logging opener.
 */
using Veltrand.Engine.Application;

namespace Veltrand.Engine.Tests.Application;

public class UrlOpenerTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/path", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAbsoluteWebAddressesOpen(string? url, bool opens)
    {
        Assert.Equal(opens, SystemUrlOpener.IsOpenable(url, out _));
        // A new opener per case makes the count exact: one entry for an accepted address, none for
        // a refused one.
        var logging = new LoggingUrlOpener();
        Assert.Equal(opens, logging.Open(url!));
        Assert.Equal(opens ? 1 : 0, logging.Opened.Count);
    }
}
