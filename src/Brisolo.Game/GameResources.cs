using Brisolo.Game.Art;
using Brisolo.Platform.Engine;

namespace Brisolo.Game;

/// <summary>The resource paths under which the app finds its pictures.</summary>
public static class GameResources
{
    public const string CardPictures = "Sprites/Ingame/Karten";
    public const string ColorSymbols = "Sprites/Ingame/Farben";

    public static void Register(Device device)
    {
        device.Resources.RegisterAssets(CardPictures, CardArt.CardSprites());
        device.Resources.RegisterAssets(ColorSymbols, CardArt.ColorSprites());
    }
}
