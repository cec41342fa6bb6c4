using System.Numerics;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Art;

/// <summary>
/// The avatar pictures players choose from, and the computer's own. Each is round — a light rim about a coloured
/// ground — so it sits in the seats' round frames, and shows one friendly Alpine character or animal, drawn bold
/// enough to be told from the others at 48 pixels.
/// </summary>
public static class Avatars
{
    private const int Size = 128;

    private static readonly Rgba Rim = new(1, 1, 1, 0.9f);

    private sealed record Avatar(string DisplayName, string Ground, Action<ShapeWriter> Draw);

    // Players' profiles store an avatar by its name, and seats hand that name to the other players, who may run
    // another version of the app: a name never changes meaning. A picture may be redrawn, but it stays the same
    // character, and new avatars only ever go on the end. The two-digit number makes ordinal name order the
    // display order, and the first is everybody's default.
    private static readonly Avatar[] Set =
    [
        new("Bäuerin", "#A9DBF5", AvatarPeople.Farmer),
        new("Sennerin", "#C3E8B4", AvatarPeople.Dairymaid),
        new("Jäger", "#F7CC98", AvatarPeople.Hunter),
        new("Kaminkehrer", "#FBE38A", AvatarPeople.ChimneySweep),
        new("Koch", "#F4A6A0", AvatarPeople.Chef),
        new("Bergführer", "#B9C4F2", AvatarPeople.MountainGuide),
        new("Großvater", "#D9C4EE", AvatarPeople.Grandfather),
        new("Blumenmädchen", "#F9C6DC", AvatarPeople.FlowerGirl),
        new("Murmeltier", "#D7EA9C", AvatarAnimals.Marmot),
        new("Steinbock", "#C2D5E6", AvatarAnimals.Ibex),
        new("Gämse", "#F3DDB0", AvatarAnimals.Chamois),
        new("Kuh", "#9FD37F", AvatarAnimals.Cow),
        new("Fuchs", "#9FD6CC", AvatarAnimals.Fox),
        new("Eule", "#34476E", AvatarAnimals.Owl),
        new("Adler", "#8EC3EE", AvatarAnimals.Eagle),
        new("Sennenhund", "#F7B267", AvatarAnimals.Dog),
    ];

    private static readonly string[] NameList = Enumerable.Range(0, Set.Length).Select(i => $"avatars_{i:00}").ToArray();

    /// <summary>The avatar names in display order, "avatars_00", "avatars_01", …; the first is everybody's default.</summary>
    public static IReadOnlyList<string> Names => NameList;

    /// <summary>
    /// The German name the avatar editor shows. A name this version does not know (from an older or a newer one)
    /// gets the default's, as the seats show the default's picture for it.
    /// </summary>
    public static string DisplayName(string name)
    {
        int index = Array.IndexOf(NameList, name);
        return Set[Math.Max(index, 0)].DisplayName;
    }

    /// <summary>The avatar pictures in the order of <see cref="Names"/>, each named by it.</summary>
    public static IReadOnlyList<Sprite> AvatarSprites() =>
        Set.Select((a, i) => Sprite.FromPicture(NameList[i], Draw(a))).ToList();

    public static IReadOnlyList<Sprite> BotSprites() =>
        [Sprite.FromPicture("avatar_bot", Circle(new Rgba(0.35f, 0.37f, 0.4f), "PC"))];

    private static Picture Draw(Avatar avatar)
    {
        var ground = ArtPalette.Hex(avatar.Ground);
        var center = new Vector2(Size / 2f);
        var shapes = new List<PictureShape>
        {
            new EllipseShape(Rim, center, Size / 2f, Size / 2f),
            new EllipseShape(ground, center, AvatarPen.Ground, AvatarPen.Ground),
        };
        var w = new ShapeWriter(shapes).Frame(center, 1);
        avatar.Draw(w);
        // Bodies are cut at the ground's edge, where their own ink runs along it; a ring of the ground's darker shade
        // covers that and closes every picture alike.
        w.Outline(ArtPalette.Mix(ground, ArtPalette.Ink, 0.45f), Curves.Ellipse(Vector2.Zero, AvatarPen.Ground, AvatarPen.Ground, 96), AvatarPen.Ink + 0.5f);
        return new Picture(Size, Size, shapes);
    }

    private static Picture Circle(Rgba color, string initials) => new(Size, Size,
    [
        new EllipseShape(new Rgba(1, 1, 1, 0.9f), new Vector2(Size / 2f), Size / 2f, Size / 2f),
        new EllipseShape(color, new Vector2(Size / 2f), Size / 2f - 6, Size / 2f - 6),
        new TextShape(Rgba.White, initials, new Vector2(Size / 2f), Size * 0.38f, Bold: true),
    ]);
}
