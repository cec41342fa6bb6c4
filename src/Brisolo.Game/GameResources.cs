using Brisolo.Game.Art;
using Brisolo.Platform.Engine;

namespace Brisolo.Game;

/// <summary>The resource paths under which the app finds its pictures.</summary>
public static class GameResources
{
    public const string CardPictures = "Sprites/Ingame/Karten";
    public const string ColorSymbols = "Sprites/Ingame/Farben";
    public const string AvatarPictures = "Sprites/Ingame/avatars";
    public const string AvatarBotPicture = "Sprites/Ingame/avatar_bot";

    /// <summary>The emoji sheet, picture N at index N for <c>&lt;sprite=N&gt;</c>; see <see cref="Emoji"/> for why numbers never move.</summary>
    public const string EmojiSheet = "Sprites/Emoji";
    public const int EmojiCount = EmojiArt.Count;

    /// <summary>The invitation picture, saved as a PNG when a player shares the game.</summary>
    public const string SharePicture = "Sprites/Share/" + ShareArt.Name;

    /// <summary>The pictures of the app's own advertisements, each named for what it advertises.</summary>
    public const string HouseAdPictures = "Sprites/HouseAds";

    public static void Register(Device device)
    {
        device.Resources.RegisterAssets(CardPictures, CardArt.CardSprites());
        device.Resources.RegisterAssets(ColorSymbols, CardArt.ColorSprites());
        device.Resources.RegisterAssets(AvatarPictures, Avatars.AvatarSprites());
        device.Resources.RegisterAssets(AvatarBotPicture, Avatars.BotSprites());
        device.Resources.RegisterAssets(EmojiSheet, EmojiArt.Sprites());
        device.Resources.RegisterAssets(SharePicture, ShareArt.Sprites());
        device.Resources.RegisterAssets(HouseAdPictures, HouseAdArt.Sprites());
    }
}
