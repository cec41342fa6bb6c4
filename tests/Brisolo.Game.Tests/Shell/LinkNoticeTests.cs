using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Game.Tests.Lobby;
using static Brisolo.Game.Tests.Shell.StartShellScreens;

namespace Brisolo.Game.Tests.Shell;

/// <summary>What the player is told when a link cannot be opened, and what the news say when there are none.</summary>
public sealed class LinkNoticeTests
{
    [Theory]
    [InlineData("https://brisolo.example/projekt", LinkNotice.TextNoBrowser, "https://brisolo.example/projekt")]
    [InlineData("mailto:team@brisolo.example?subject=Feedback%20-%20Brisolo%20App&body=", LinkNotice.TextNoMailProgram + LinkNotice.TextMailAddress, "team@brisolo.example")]
    [InlineData("mailto:?subject=Einladung&body=Hallo", LinkNotice.TextNoMailProgram, "")]
    public void A_link_that_no_program_opens_is_told_in_german_with_its_address_to_copy(string url, string message, string address)
    {
        using var device = Open();
        device.Shell.ReportOpenFailed(url);
        var notice = LinkNotice.Of(device);

        Assert.True(UiTree.IsShown(notice.gameObject));
        Assert.Equal(message, notice.Txt_Message!.text);
        Assert.Equal(address, notice.Txt_Address!.text);
        Assert.Equal(address.Length > 0, UiTree.IsShown(notice.GO_ButtonCopy));
        if (address.Length > 0)
        {
            device.Input.Tap(notice.GO_ButtonCopy!);
            Assert.Equal(address, device.Input.Clipboard.GetText());
            Assert.True(UiTree.IsShown(notice.Txt_Copied!.gameObject));
        }
        device.Input.Tap(notice.gameObject.FindChild("Box/ButtonClose")!);
        Assert.False(notice.IsShown);

        device.Shell.ReportOpenFailed(url);
        device.Input.Key(UiKey.Escape);
        Assert.False(notice.IsShown);
        Assert.True(LobbyTable.Hub(device).AccountCanvas!.IsShown, "Esc closed the notice only, not the screen beneath");
    }

    [Fact]
    public void A_machine_without_an_opener_gets_the_notice_from_any_screen_and_it_outlives_a_scene_change()
    {
        using var device = Open(new Dictionary<string, string> { [CanvasNews.ProjectPageKey] = "https://brisolo.example/" });
        device.Shell.Opener = _ => throw new System.ComponentModel.Win32Exception("xdg-open: not found");
        var news = LobbyTable.Hub(device)._newsCanvas!;
        news.SetNewsDashboardActive(true);

        Assert.Equal(CanvasNews.TextNoNews, news.TXT_newsText!.text);
        news.GiveFeedback(); // "Zur Projektseite"
        Assert.True(LinkNotice.Of(device).IsShown);
        Assert.Equal("https://brisolo.example/", LinkNotice.Of(device).Address);

        device.Scenes.LoadScene(ScoreSheetScene.Name);
        device.Tick(Frame);
        Assert.True(UiTree.IsShown(LinkNotice.Of(device).gameObject));
        Assert.Single(device.Roots, r => r.Name == "LinkNoticeCanvas");
    }
}
