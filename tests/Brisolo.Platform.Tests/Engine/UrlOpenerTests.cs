/*
 * Checks the filter in front of the system's link opener by calling OpenUrl on a headless device
 * whose Shell.Opener is replaced with a list, so nothing is really launched.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

/// <summary>Every link the app opens goes through one opener, which hands only web pages and mails to the system.</summary>
public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://brisolo.app/download", true)]
    [InlineData("http://localhost:5000/account/reset?token=x", true)]
    [InlineData("mailto:team@brisolo.app?subject=Feedback%20-%20Brisolo%20App&body=", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("brisolo://join?room=Stube", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("xdg-open https://x; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_reach_the_system_opener(string url, bool opened)
    {
        using var device = new Device();
        var handed = new List<string>();
        device.Shell.Opener = handed.Add;
        Assert.Equal(opened, device.Shell.OpenUrl(url));
        // The return value alone would not be enough: a refused address must also leave the list
        // empty, and an accepted one must be handed over once, not twice.
        Assert.Equal(opened ? 1 : 0, handed.Count);
    }
}
