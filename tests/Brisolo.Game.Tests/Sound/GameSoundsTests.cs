using Brisolo.Game.Sound;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Tests.Sound;

public class GameSoundsTests
{
    [Fact]
    public void Every_effect_is_short_clearly_audible_never_clipped_starts_and_ends_without_a_click_and_is_its_own()
    {
        Assert.Equal(Enum.GetValues<GameSound>().Length, GameSounds.All.Select(c => c.Name).Distinct().Count());
        foreach (var sound in Enum.GetValues<GameSound>())
        {
            var clip = GameSounds.Clip(sound);
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            Assert.InRange(clip.Seconds, 0.1, 1.5);
            Assert.InRange(peak, short.MaxValue * 0.3, short.MaxValue * 0.9);
            Assert.True(Math.Abs((int)clip.Samples[0]) < 200 && Math.Abs((int)clip.Samples[^1]) < 200, $"{sound} starts or ends with a jump");
            Assert.True(clip.Samples.Take(SoundClip.SampleRate / 4).Any(s => Math.Abs((int)s) > peak / 4), $"{sound} is heard within a quarter second");
        }
        // Made once: every device plays the very same clips.
        Assert.Same(GameSounds.Clip(GameSound.Deal), GameSounds.All[(int)GameSound.Deal]);
    }
}
