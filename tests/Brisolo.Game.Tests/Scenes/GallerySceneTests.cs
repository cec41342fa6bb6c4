using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Game.Tests.Lobby;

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

    [Fact]
    public void The_start_screens_card_gallery_shows_the_33_cards_by_their_german_names_and_what_schlag_rechter_and_guter_mean()
    {
        var device = Brisolo.Game.Tests.Shell.StartShellScreens.Open();
        using var _ = device;
        LobbyTable.Hub(device).AccountCanvas!.gameObject.SetActive(false); // as after the name is chosen
        device.Input.Tap(device.Find("DashboardStart/ButtonGallery")!);
        device.Tick(0.1);
        Assert.Equal(CardGalleryScene.Name, device.Scenes.ActiveScene);

        var faces = device.Resources.LoadAll<Sprite>(GameResources.CardPictures);
        var shown = Enumerable.Range(0, 33).Select(id => device.Find($"Card{id}")!.GetComponent<Image>()!.sprite).ToList();
        Assert.Equal(faces.Take(33), shown);
        Assert.Equal("Herz-\nKönig", Text(device, "Txt_Card6"));
        Assert.Equal("Eichel-\nSieben", Text(device, "Txt_Card24"));
        Assert.Equal("Weli", Text(device, "Txt_Card32"));
        var texts = device.FindObjectsOfType<Text>().Select(t => t.text).ToList();
        Assert.Contains(texts, t => t.Contains("<b>Rechter</b>") && t.Contains("der Schlag in der Trumpffarbe"));
        Assert.Contains(texts, t => t.Contains("<b>Guter</b>") && t.Contains("eine Stufe über dem Schlag"));
        Assert.Contains(texts, t => t.Contains("<b>Schlag</b>") && t.Contains("jede Karte mit dem angesagten Wert"));
        Assert.Equal(["Guter", "Rechter", "Schlag", "Schlag"], device.FindObjectsOfType<Text>().Where(t => t.gameObject.Name.StartsWith("Txt_Card") && t.gameObject.Name.EndsWith("Example")).Select(t => t.text));
        Assert.DoesNotContain(texts, t => t.Contains("Grüß Gott") || t.Contains("Knopf"));

        device.Input.Key(UiKey.Escape);
        device.Tick(0.1);
        Assert.Equal(StartScene.Name, device.Scenes.ActiveScene);
    }

    private static string Text(Device device, string name) => device.Find(name)!.GetComponent<Text>()!.text;
}
