using Brisolo.Game.Art;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Tests.Art;

public sealed class AvatarTests
{
    private const int Size = 128;
    private const int SeatSize = 48;
    private static readonly IReadOnlyList<Sprite> Set = Avatars.AvatarSprites();
    private static readonly Sprite Bot = Assert.Single(Avatars.BotSprites());

    [Fact]
    public void Sixteen_avatars_come_in_name_order_and_the_first_registered_is_everybodys_default()
    {
        // Profiles store these names: they are pinned here so that a renumbering shows up as a failure.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => $"avatars_{i:00}"), Avatars.Names);
        Assert.Equal(Avatars.Names.Order(StringComparer.Ordinal), Avatars.Names);
        Assert.Equal(Avatars.Names, Set.Select(s => s.Name));
        Assert.All(Set, s => Assert.Equal((Size, Size), (s.Width, s.Height)));

        using var device = new Device();
        GameResources.Register(device);
        // The seats and the lobby fall back to the first registered picture, so it must be the first name.
        Assert.Equal(Avatars.Names, device.Resources.LoadAll<Sprite>(GameResources.AvatarPictures).Select(s => s.Name));
        Assert.Equal("avatar_bot", device.Resources.Load<Sprite>(GameResources.AvatarBotPicture)?.Name);
    }

    [Fact]
    public void Each_avatar_has_its_own_german_name_and_an_unknown_name_shows_as_the_default()
    {
        var names = Avatars.Names.Select(Avatars.DisplayName).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(["Bäuerin", "Murmeltier", "Sennenhund"], new[] { "avatars_00", "avatars_08", "avatars_15" }.Select(Avatars.DisplayName));
        // Names of the former set, of a newer version, and near misses: the editor shows what the seats show, the default.
        foreach (var unknown in new[] { "avatars_3", "avatars_16", "AVATARS_01", "", "avatar_bot" })
            Assert.Equal("Bäuerin", Avatars.DisplayName(unknown));
    }

    [Fact]
    public void Every_avatar_stays_inside_its_square_and_nothing_but_the_rim_reaches_past_the_ground()
    {
        // The coloured ground and the ring that closes it end 60 pixels from the middle; the light rim fills the rest.
        const float groundEdge = 60, rimEdge = Size / 2f;
        foreach (var sprite in Set.Append(Bot))
        {
            foreach (var shape in sprite.Picture!.Shapes)
            {
                var (min, max) = CardArtTests.Bounds(shape);
                Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= Size && max.Y <= Size, $"{sprite.Name}: {shape.GetType().Name} reaches {min}–{max}");
            }
            var seen = new PictureSampler(sprite.Picture);
            var rim = seen[Size / 2, 1];
            for (int y = 0; y < Size; y++)
                for (int x = 0; x < Size; x++)
                {
                    float d = MathF.Sqrt(Square(x + 0.5f - Size / 2f) + Square(y + 0.5f - Size / 2f));
                    if (d > rimEdge) Assert.True(seen[x, y] is null, $"{sprite.Name} paints ({x}, {y}) outside its circle");
                    else if (d > groundEdge) Assert.True(seen[x, y] == rim, $"{sprite.Name} shows {seen[x, y]} at ({x}, {y}) on its rim");
                }
        }
    }

    [Fact]
    public void At_seat_size_no_two_avatars_look_alike_nor_like_the_computer()
    {
        var all = Set.Append(Bot).ToList();
        var seen = all.Select(s => new PictureSampler(EmojiArtTests.Scaled(s.Picture!, SeatSize))).ToArray();
        int area = SeatSize * SeatSize;
        for (int a = 0; a < seen.Length; a++)
            for (int b = a + 1; b < seen.Length; b++)
            {
                int differ = EmojiArtTests.Differing(seen[a], seen[b]);
                Assert.True(differ >= area / 4, $"{all[a].Name} and {all[b].Name} differ in only {differ} of {area} pixels at {SeatSize} px");
            }
    }

    private static float Square(float v) => v * v;
}
