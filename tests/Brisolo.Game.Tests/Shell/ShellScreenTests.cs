using Brisolo.Game.Lobby;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Tests.Shell.StartShellScreens;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The rules and the colophon open over their backdrop, close by their button, and say so to the usage record.</summary>
public class ShellScreenTests
{
    [Theory]
    [InlineData(CanvasRules.ObjectName)]
    [InlineData(CanvasColophon.ObjectName)]
    public void A_screen_opens_and_closes_with_its_backdrop_and_records_it(string name)
    {
        using var device = Open();
        // Hidden, yet found by its name: the house advertisements open the rules that way.
        var holder = device.Find(name)!;
        var (show, isShown) = Controls(device, name);
        // The backdrop must stay the holder's first child, since it is found by position and not
        // by name.
        var backdrop = holder.Children[0];
        Assert.False(isShown());
        Assert.False(backdrop.activeSelf);

        show();
        device.Tick(Frame);
        Assert.True(isShown());
        Assert.True(backdrop.activeSelf);
        Assert.Equal("SetActive=True", LastEvent(device, name));

        // No frame runs after this tap, so closing and recording must both happen while the tap is
        // handled.
        device.Input.Tap(Child(holder, "ButtonClose"));
        Assert.False(isShown());
        Assert.False(backdrop.activeSelf);
        Assert.Equal("SetActive=False", LastEvent(device, name));
    }

    [Fact]
    public void The_colophon_opens_the_configured_web_site_and_says_so_when_it_cannot()
    {
        using var device = Open(new Dictionary<string, string> { [Invitation.WebsiteKey] = "https://brisolo.example/" });
        var colophon = Screen<CanvasColophon>(device, CanvasColophon.ObjectName);
        colophon.Show();
        Assert.Contains("https://brisolo.example/", Texts(colophon.gameObject));
        Assert.Contains("Version: " + NetConnect.GameVersion, Texts(colophon.gameObject));

        device.Input.Tap(Child(colophon.gameObject, "ButtonWebsite"));
        Assert.Equal(["https://brisolo.example/"], device.Shell.Opened);
        Assert.False(LinkNotice.Of(device).IsShown);

        device.Shell.Opener = _ => throw new InvalidOperationException("no browser");
        device.Input.Tap(Child(colophon.gameObject, "ButtonWebsite"));
        Assert.True(LinkNotice.Of(device).IsShown);
        Assert.Equal("https://brisolo.example/", LinkNotice.Of(device).Address);
    }

    /// <summary>
    /// Returns delegates bound to the screen found now, so the caller can open it and ask for its
    /// state without knowing its type.
    /// </summary>
    private static (Action Show, Func<bool> IsShown) Controls(Device device, string name)
    {
        if (name == CanvasRules.ObjectName)
        {
            var rules = Screen<CanvasRules>(device, name);
            return (() => rules.SetRulesDashboardActive(true), () => rules.IsShown);
        }
        var colophon = Screen<CanvasColophon>(device, name);
        return (colophon.Show, () => colophon.IsShown);
    }

    /// <summary>
    /// Searches the whole tree, the screen itself included, and throws if no object has the name.
    /// </summary>
    private static GameObject Child(GameObject screen, string name) => screen.SelfAndDescendants().First(o => o.Name == name);

    /// <summary>What the screen shows, markup taken out.</summary>
    private static string Texts(GameObject screen) =>
        string.Join("\n", screen.GetComponentsInChildren<Text>().Select(t => string.Concat(RichText.Parse(t.text).Select(r => r.Text))));
}
