/*
 * Opens the gallery scene on a device, counts the card and symbol pictures by object name, and
 * tries its two buttons and the Escape key.
 */
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Scenes;

public class GallerySceneTests
{
    [Fact]
    public void Gallery_shows_every_card_and_symbol_and_its_widgets_react_and_escape_goes_back()
    {
        using var device = new Device();
        BrisoloGame.Install(device);
        device.Scenes.LoadScene(GalleryScene.Name);
        device.Tick(0.1);

        var pictures = device.FindObjectsOfType<Image>().Where(i => i.gameObject.Name.StartsWith("Card")).Select(i => i.sprite).ToList();
        // Counts distinct sprites, so a picture shown twice does not make up for a missing one.
        Assert.Equal(35, pictures.Distinct().Count());
        Assert.Equal(5, device.FindObjectsOfType<Image>().Count(i => i.gameObject.Name.StartsWith("Symbol") && i.sprite != null));

        device.Input.Tap(device.Find("Button")!);
        Assert.Equal("Knopf gedrückt.", device.Find("Status")!.GetComponent<Text>()!.text);
        device.Input.Tap(device.Find("ButtonDisabled")!);
        // The disabled button must leave the text of the earlier tap in place.
        Assert.Equal("Knopf gedrückt.", device.Find("Status")!.GetComponent<Text>()!.text);

        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Equal(StartScene.Name, device.Scenes.ActiveScene);
    }
}
