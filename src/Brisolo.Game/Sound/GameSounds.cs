using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Sound;

/// <summary>The moments of the game that the player hears.</summary>
public enum GameSound { CardLaid, TrickTaken, Deal, Raise, ChatMessage, MatchWon, MatchLost }

/// <summary>
/// The game's sound effects, all made here by the program: made once per process on first use (they never change, so
/// every device plays the same clips; the window makes them once its first frame is on screen, with the sound device)
/// and played through the device's <see cref="SoundPlayer"/>.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<SoundClip[]> Clips = new(() => Enum.GetValues<GameSound>().Select(Make).ToArray());

    public static IReadOnlyList<SoundClip> All => Clips.Value;

    public static SoundClip Clip(GameSound sound) => Clips.Value[(int)sound];

    public static void Play(Device device, GameSound sound) => device.Sound.Play(Clip(sound));

    private static SoundClip Make(GameSound sound) => sound switch
    {
        GameSound.CardLaid => Synth.Clip("card", CardLaid(), 0.55),
        GameSound.TrickTaken => Synth.Clip("trick", TrickTaken(), 0.5),
        GameSound.Deal => Synth.Clip("deal", Deal(), 0.5),
        GameSound.Raise => Synth.Clip("raise", Notes(0.5, 0.12, Synth.Bell, 0.4, 0.18, 587.3, 880), 0.6),
        GameSound.ChatMessage => Synth.Clip("chat", Notes(0.36, 0.06, Synth.Soft, 0.3, 0.1, 1046.5, 1568), 0.42),
        GameSound.MatchWon => Synth.Clip("won", Notes(1.2, 0.12, Synth.Bell, 0.5, 0.25, 523.3, 659.3, 784.0, 1046.5), 0.7),
        GameSound.MatchLost => Synth.Clip("lost", Notes(1.3, 0.22, Synth.Soft, 0.6, 0.3, 392.0, 311.1, 261.6), 0.55),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, null),
    };

    /// <summary>A card put down on the felt: a short, dull rustle with a soft knock under it.</summary>
    private static float[] CardLaid() =>
        Synth.Mix(Synth.Rustle(0.14, 350, 3800, 0.0015, 0.02, seed: 1), Synth.Soft(150, 0.1, 0.03), 0, 0.6);

    /// <summary>The winner gathers the trick a moment after its last card landed: the pile slides over the felt and
    /// comes to rest.</summary>
    private static float[] TrickTaken()
    {
        var mix = Synth.Silence(0.56);
        Synth.Mix(mix, Synth.Rustle(0.4, 250, 2200, 0.07, 0.07, seed: 2), 0.12);
        return Synth.Mix(mix, Synth.Soft(210, 0.1, 0.025), 0.32, 0.5);
    }

    /// <summary>Five cards flicked off the deck in quick succession, every other one a little softer.</summary>
    private static float[] Deal()
    {
        var mix = Synth.Silence(0.46);
        for (int card = 0; card < 5; card++)
            Synth.Mix(mix, Synth.Rustle(0.08, 1200, 6500, 0.001, 0.012, seed: 10 + card), card * 0.085, card % 2 == 0 ? 1 : 0.75);
        return mix;
    }

    /// <summary>
    /// Notes one after the other, <paramref name="spacing"/> seconds apart, the last one ringing twice as long: two
    /// bell notes going up for a raise (D5 A5), a light ping for a chat line (C6 G6), an arpeggio up to the octave for a
    /// won match (C5 E5 G5 C6), three soft notes falling for a lost one (G4 E♭4 C4).
    /// </summary>
    private static float[] Notes(double seconds, double spacing, Func<double, double, double, float[]> voice,
        double noteSeconds, double decay, params double[] pitches)
    {
        var mix = Synth.Silence(seconds);
        for (int i = 0; i < pitches.Length; i++)
        {
            bool last = i == pitches.Length - 1 && pitches.Length > 2;
            var note = voice(pitches[i], last ? noteSeconds * 1.6 : noteSeconds, last ? decay * 1.6 : decay);
            Synth.Mix(mix, note, i * spacing);
        }
        return mix;
    }
}
