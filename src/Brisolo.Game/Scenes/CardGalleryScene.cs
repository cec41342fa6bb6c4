using System.Numerics;
using Brisolo.Game.Cards;
using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using static Brisolo.Game.Scenes.SceneWidgets;

namespace Brisolo.Game.Scenes;

/// <summary>"Kartengalerie": the 33 cards by colour, highest first and each with its German name, and beside them what
/// Schlag, Rechter and Guter mean, shown on an example.</summary>
public static class CardGalleryScene
{
    public const string Name = "Kartengalerie";
    private static readonly Vector2 CardSize = new(100, 154), ExampleCard = new(96, 148);
    private const float GridLeft = 60, GridTop = 140, RowPitch = 206, CardPitch = 114, CardsLeft = 200, NameHeight = 44;
    private const float PanelLeft = 1290, PanelWidth = 590;

    /// <summary>Ass down to Sieben: the order in which each colour is shown.</summary>
    private static readonly int[] NumbersHighFirst = [14, 13, 12, 11, 10, 9, 8, 7];

    public static void Build(Device device)
    {
        var root = Ui.Canvas(device, "CardGalleryCanvas").gameObject;
        device.Build(() =>
        {
            Ui.Panel(root, "Felt", GameScene.Felt).raycastTarget = false;
            root.AddComponent<BackOnEscape>();
            Line(root, "Txt_Title", CardGalleryText.Title, 64, At(GridLeft, 30, 900, 90), TextAlign.Left);
            Action(root, "ButtonBack", "Zurück", () => device.Scenes.LoadScene(StartScene.Name), At(1600, 30, 280, 80));
            var faces = device.Resources.LoadAll<Sprite>(GameResources.CardPictures);
            var symbols = device.Resources.LoadAll<Sprite>(GameResources.ColorSymbols);
            for (int color = 0; color < CardGermanNames.Colors.Count; color++) BuildColorRow(root, color, faces, symbols);
            BuildExplanation(root, faces);
            return root;
        });
    }

    /// <summary>One colour: its symbol and name, its eight cards; the Weli closes the Schell row as its lowest card.</summary>
    private static void BuildColorRow(GameObject root, int color, Sprite[] faces, Sprite[] symbols)
    {
        float top = GridTop + color * RowPitch;
        var symbol = Ui.Panel(root, $"Symbol{color}", Rgba.White, At(GridLeft + 25, top + 20, 80, 80));
        symbol.sprite = symbols[color];
        symbol.fit = ImageFit.PreserveAspect;
        symbol.raycastTarget = false;
        Line(root, $"Txt_Color{color}", $"<b>{CardGermanNames.Colors[color]}</b>", 32, At(GridLeft, top + 110, 130, 44));
        var cards = NumbersHighFirst.Select(number => CardIds.IdOf(color, number)).ToList();
        if (color == CardIds.WeliColor) cards.Add(CardIds.Weli);
        for (int i = 0; i < cards.Count; i++)
            NamedCard(root, cards[i], faces, new Vector2(CardsLeft + i * CardPitch + (cards[i] == CardIds.Weli ? 16 : 0), top), CardSize);
    }

    /// <summary>A card picture with its name below; the name wraps after the colour ("Eichel-\nKönig") when narrow.</summary>
    private static void NamedCard(GameObject root, int cardId, Sprite[] faces, Vector2 topLeft, Vector2 size, string? caption = null)
    {
        var card = Ui.Panel(root, $"Card{cardId}", Rgba.White, At(topLeft.X, topLeft.Y, size.X, size.Y));
        card.sprite = faces[cardId];
        card.fit = ImageFit.PreserveAspect;
        card.raycastTarget = false;
        string name = CardGermanNames.Of(cardId).Replace("-", "-\n");
        var label = Line(root, $"Txt_Card{cardId}" + (caption == null ? "" : "Example"), caption ?? name, 22,
            At(topLeft.X - 7, topLeft.Y + size.Y + 2, size.X + 14, caption == null ? NameHeight : 30), color: caption == null ? null : Accent);
        label.autoShrink = true;
    }

    private static void BuildExplanation(GameObject root, Sprite[] faces)
    {
        var panel = Box(root, "Explanation", At(PanelLeft, GridTop - 10, PanelWidth, 910)).gameObject;
        float y = 24;
        Text Paragraph(string name, string text, float height)
        {
            var label = Line(panel, name, text, 27, At(28, y, PanelWidth - 56, height), TextAlign.TopLeft);
            label.autoShrink = false;
            label.wrap = true;
            y += height + 12;
            return label;
        }
        Paragraph("Txt_Cards", CardGalleryText.Cards, 200);
        Paragraph("Txt_Announcements", CardGalleryText.Announcements, 100);
        Paragraph("Txt_Guter", CardGalleryText.Guter, 100);
        Paragraph("Txt_Rechter", CardGalleryText.Rechter, 36);
        Paragraph("Txt_Schlag", CardGalleryText.Schlag, 134);
        Paragraph("Txt_Example", CardGalleryText.Example, 36);
        float left = PanelLeft + 28 + (PanelWidth - 56 - 4 * ExampleCard.X - 3 * 36) / 2;
        var examples = CardGalleryText.ExampleCards;
        for (int i = 0; i < examples.Count; i++)
            NamedCard(root, examples[i].CardId, faces, new Vector2(left + i * (ExampleCard.X + 36), GridTop - 10 + y), ExampleCard, examples[i].Role);
    }
}
