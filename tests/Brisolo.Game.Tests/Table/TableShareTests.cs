using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Game.Match.Offline;
using Brisolo.Game.Scenes;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Table;

/// <summary>Sharing a picture of the table from the Esc menu, one human against the computer on a loopback server.</summary>
public class TableShareTests
{
    [Fact]
    public async Task The_menus_share_entry_opens_the_share_dialog_with_a_picture_of_the_table()
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 2 }, 1);
        var device = table.Humans[1];
        device.FindObjectOfType<AutoPlayer>()!.enabled = false;
        var captured = new List<string>();
        device.Shell.WindowCapture = path =>
        {
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            captured.Add(path);
            return true;
        };
        var menu = new GameSceneView(device).Match!.controllerUI!.SC_TableMenu!;

        menu.SetMenuActive(true);
        device.Input.Tap(menu.GO_Menu!.FindChild("ButtonScreenshot")!);
        var dialog = ShareDialog.Of(device);
        table.Until(() => UiTree.IsShown(dialog.gameObject), "the share dialog opens", 20);

        Assert.False(UiTree.IsShown(menu.GO_Menu), "the menu is out of the picture");
        Assert.Equal(captured.Single(), dialog.PicturePath);
        Assert.True(File.Exists(dialog.PicturePath));
        Assert.Equal("Bildschirmfoto teilen", dialog.Txt_Status!.text);
        Assert.False(UiTree.IsShown(dialog.gameObject.FindChild("Box/ButtonCopy")), "a picture alone has no text to copy");
        Assert.True(UiTree.IsShown(dialog.gameObject.FindChild("Box/ButtonSave")));

        device.Input.Tap(dialog.gameObject.FindChild("Box/ButtonClose")!);
        menu.SetMenuActive(true);
        device.Input.Tap(menu.GO_Menu!.FindChild("ButtonScreenshot")!);
        table.Until(() => UiTree.IsShown(dialog.gameObject), "the same dialog opens again", 20);
        Assert.Single(device.Roots, r => r.Name == "ShareDialogCanvas");
    }
}
