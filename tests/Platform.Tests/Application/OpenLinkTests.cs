/*
 * Checks which strings OpenUrl accepts: a complete http or https address returns true and appears
 * unchanged in OpenedLinks, while other schemes, option-like text, a scheme without a host and
 * empty text return false and record nothing.
 */
using Platform.Application;

namespace Platform.Tests.Application;

public class OpenLinkTests
{
    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("example.com", false)]
    [InlineData("", false)]
    public void Only_web_links_are_handed_on(string url, bool accepted)
    {
        var app = new AppServices();
        Assert.Equal(accepted, app.OpenUrl(url));
        Assert.Equal(accepted ? [url] : Array.Empty<string>(), app.OpenedLinks);
    }
}
