using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>The avatar pictures: coloured circles with initials, and the computer's avatar.</summary>
public static class Avatars
{
    private const int Size = 128;

    private static readonly (string Initials, Rgba Color)[] Set =
    [
        ("AB", new Rgba(0.16f, 0.45f, 0.22f)), ("CD", new Rgba(0.62f, 0.16f, 0.16f)), ("EF", new Rgba(0.18f, 0.32f, 0.62f)),
        ("GH", new Rgba(0.72f, 0.5f, 0.1f)), ("IJ", new Rgba(0.45f, 0.22f, 0.55f)), ("KL", new Rgba(0.12f, 0.5f, 0.52f)),
    ];

    /// <summary>The avatar set by name "avatars_0", "avatars_1", …; the first one is everybody's default.</summary>
    public static IReadOnlyList<Sprite> AvatarSprites() =>
        Set.Select((a, i) => Sprite.FromPicture($"avatars_{i}", Circle(a.Color, a.Initials))).ToList();

    public static IReadOnlyList<Sprite> BotSprites() =>
        [Sprite.FromPicture("avatar_bot", Circle(new Rgba(0.35f, 0.37f, 0.4f), "PC"))];

    private static Picture Circle(Rgba color, string initials) => new(Size, Size,
    [
        new EllipseShape(new Rgba(1, 1, 1, 0.9f), new Vector2(Size / 2f), Size / 2f, Size / 2f),
        new EllipseShape(color, new Vector2(Size / 2f), Size / 2f - 6, Size / 2f - 6),
        new TextShape(Rgba.White, initials, new Vector2(Size / 2f), Size * 0.38f, Bold: true),
    ]);
}
