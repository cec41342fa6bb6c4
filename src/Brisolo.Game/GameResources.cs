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

    public static void Register(Device device)
    {
        device.Resources.RegisterAssets(CardPictures, CardArt.CardSprites());
        device.Resources.RegisterAssets(ColorSymbols, CardArt.ColorSprites());
        device.Resources.RegisterAssets(AvatarPictures, Avatars.AvatarSprites());
        device.Resources.RegisterAssets(AvatarBotPicture, Avatars.BotSprites());
    }
}
