using Brisolo.Game.Art;

namespace Brisolo.Game.Shell;

/// <summary>What an advertisement of the house leads to.</summary>
public enum HouseAdAction { ScoreSheet, InviteFriends, Rules }

/// <summary>
/// One advertisement of the house: its picture (a sprite under <see cref="GameResources.HouseAdPictures"/>), the title
/// and text of the overlay, the one line of the banner, and the button that leads where it advertises.
/// </summary>
public sealed record HouseAdCreative(string Picture, string Title, string Text, string BannerLine, string ActionLabel, HouseAdAction Action)
{
    /// <summary>The creatives in the order the advertisements take turns with them.</summary>
    public static readonly IReadOnlyList<HouseAdCreative> All =
    [
        new(HouseAdArt.ScoreSheet, "Der Zählblock",
            "Für echte Karten am echten Tisch: Brisolo zählt eure Watten-Runde mit – Punkte, Ziel und Sieger auf einen Blick.",
            "Der Zählblock für echte Karten: zähle deine Watten-Runde am Tisch mit Brisolo.", "Zum Zählblock", HouseAdAction.ScoreSheet),
        new(HouseAdArt.Friends, "Spielt zusammen!",
            "Watten macht zu viert am meisten Spaß. Lade deine Freunde zu einer Runde ein – eine Nachricht genügt.",
            "Spielt zusammen! Lade deine Freunde zu einer Runde Watten ein.", "Freunde einladen", HouseAdAction.InviteFriends),
        new(HouseAdArt.Rules, "Neu beim Watten?",
            "Schlag, Trumpf, Rechter, Guter und Weli: Die Regeln stehen im Spiel – kurz und klar erklärt.",
            "Neu beim Watten? Die Regeln stehen im Spiel – kurz und klar.", "Regeln lesen", HouseAdAction.Rules),
    ];
}
