/*
 * Checks the static Platform entry points through the headless host, which notes requests and
 * performs none of them. The host must exist before Platform is used, as it supplies the platform
 * behind those calls.
 */
using Sinkhole.Engine.Hosting;

namespace Sinkhole.Engine.Tests.Hosting;

public class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/store?id=1&x=2", true)]
    [InlineData("  https://example.org/padded  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org/no-scheme", false)]
    [InlineData("xdg-open; rm -rf ~", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrl_PassesOnlyWebAddresses_ToTheHost(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        Assert.Equal(opened, Platform.OpenUrl(url));
        // The count shows that a refused address never reaches the host, not just that false came
        // back.
        Assert.Equal(opened ? 1 : 0, host.platform.openedUrls.Count);
    }

    [Fact]
    public void HeadlessPlatform_RecordsRequests_AndItsClockMovesOnlyWhenTold()
    {
        using var host = new HeadlessHost();
        var start = Platform.current.UtcNow;
        host.RunFor(2f);
        // Two seconds of game time leave the wall clock alone, so tests can set the two apart.
        Assert.Equal(start, Platform.current.UtcNow);
        host.platform.Advance(TimeSpan.FromHours(3));
        Assert.Equal(start.AddHours(3), Platform.current.UtcNow);

        Platform.current.SetTargetFrameRate(60);
        Platform.current.SetKeepScreenOn(true);
        Assert.Equal(60, host.platform.targetFrameRate);
        Assert.True(host.platform.keepScreenOn);
    }
}
