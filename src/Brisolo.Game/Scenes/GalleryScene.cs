using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Scenes;

/// <summary>A developer screen (<c>--gallery</c>): every card picture, every colour symbol and one of each widget.
/// Players get <see cref="CardGalleryScene"/>.</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    private static readonly Rgba Felt = new(0.09f, 0.33f, 0.2f);
    /// <summary>
    /// The symbols' row is derived from these too, so a change of card size or gap moves it along.
    /// </summary>
    private const float CardW = 128, CardH = 197, Gap = 10, Left = 40, Top = 30;

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "GalleryCanvas").gameObject;
        root.AddComponent<BackOnEscape>();
        Ui.Panel(root, "Felt", Felt);
        var cards = device.Resources.LoadAll<Sprite>(GameResources.CardPictures);
        for (int i = 0; i < cards.Length; i++)
        {
            // Four rows of eight faces by colour; the Weli, back and "Nichts" picture close the rows.
            var (row, col) = i < 32 ? (i / 8, i % 8) : (i - 32, 8);
            // Card 13 is row 1, column 5, at (730, 237). Column 8 stands 20 further off, so card
            // 32 begins at x 1164.
            var pos = new Vector2(Left + col * (CardW + Gap) + (col == 8 ? 20 : 0), Top + row * (CardH + Gap));
            var card = Ui.Panel(root, $"Card{i}", Rgba.White, Placement.At(Anchor.TopLeft, pos, new Vector2(CardW, CardH), Anchor.TopLeft));
            card.sprite = cards[i];
            card.fit = ImageFit.PreserveAspect;
        }
        var symbols = device.Resources.LoadAll<Sprite>(GameResources.ColorSymbols);
        for (int i = 0; i < symbols.Length; i++)
        {
            // Starts at y 870, below the four card rows, which end at 848.
            var symbol = Ui.Panel(root, $"Symbol{i}", Rgba.White,
                Placement.At(Anchor.TopLeft, new Vector2(Left + i * 100, Top + 4 * (CardH + Gap) + 12), new Vector2(88, 88), Anchor.TopLeft));
            symbol.sprite = symbols[i];
            symbol.fit = ImageFit.PreserveAspect;
        }
        BuildWidgets(root);
    }

    private static void BuildWidgets(GameObject root)
    {
        var column = Ui.Panel(root, "Widgets", new Rgba(0, 0, 0, 0.35f),
            Placement.At(Anchor.TopRight, new Vector2(-30, 30), new Vector2(560, 1020), Anchor.TopRight)).gameObject;
        float y = 20;
        // Each call hands out the next free place and moves y on, so the order of the calls is the
        // order on screen. The first row of 150 starts at 20, the second at 188. The rows in use
        // end at 974 of the column's 1020, which leaves little room for another.
        Placement Row(float height)
        {
            var p = Placement.At(Anchor.Top, new Vector2(0, y), new Vector2(500, height), Anchor.Top);
            y += height + 18;
            return p;
        }
        var sample = Ui.Label(column, "RichText",
            "Willkommen bei <b>Brisolo</b>!\n<color=#FFB100>Schlag: Ober</color>, <i>Trumpf: Schell</i> <sprite=0>\nÄrger über Größe? Grüß Gott!",
            30, alignment: TextAlign.TopLeft, place: Row(150));
        sample.wrap = true;
        // Created before the widgets below, because their handlers write to it.
        var status = Ui.Label(column, "Status", "Noch nichts angetippt.", 26, new Rgba(0.8f, 0.9f, 0.8f), TextAlign.Left, Row(40));
        Ui.Button(column, "Button", "Neues Spiel", () => status.text = "Knopf gedrückt.", Row(80));
        var disabled = Ui.Button(column, "ButtonDisabled", "Gesperrt", place: Row(80));
        disabled.interactable = false;
        var name = Ui.Input(column, "Input", "Spielername eingeben …", Row(70), characterLimit: 20);
        name.onValueChanged += v => status.text = $"Name: {v}";
        // Sets the sample text without raising the change event.
        Ui.Input(column, "Password", "Passwort", Row(70), InputContentType.Password).SetTextWithoutNotify("geheim");
        // Both toggles get the same group, which ties them together as one choice.
        var group = column.AddComponent<ToggleGroup>();
        Ui.Toggle(column, "Toggle2", "2 Spieler", true, group, Row(50));
        Ui.Toggle(column, "Toggle4", "4 Spieler", false, group, Row(50));
        var list = Ui.Scroll(column, "List", Row(220), spacing: 8);
        foreach (var room in new[] { "Stube", "Gaststube", "Almhütte", "Kuchl", "Stadl", "Keller" })
            Ui.Button(list.content, room, $"Raum „{room}“", () => status.text = $"{room} gewählt.",
                Placement.At(Anchor.Top, Vector2.Zero, new Vector2(0, 60)), new Rgba(0.25f, 0.3f, 0.45f));
        // Comes after the last entry, since all of them were added with the same place and rely on
        // the list for their positions.
        list.Refresh();
    }
}
