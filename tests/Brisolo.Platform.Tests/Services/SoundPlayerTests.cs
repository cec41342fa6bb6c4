using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Platform.Tests.Services;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-sound-").FullName;
    private static readonly SoundClip Ping = new("ping", [0, 1000, 0]), Knock = new("knock", [0, -1000, 0]);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Recording : ISoundOutput
    {
        public List<(string Clip, float Volume)> Played { get; } = [];
        public bool Fails;

        public void Play(SoundClip clip, float volume)
        {
            if (Fails) throw new InvalidOperationException("the device went away");
            Played.Add((clip.Name, volume));
        }
    }

    [Fact]
    public void Sounds_play_at_the_chosen_volume_once_a_frame_and_not_at_all_when_muted_or_turned_down()
    {
        using var device = new Device();
        var output = new Recording();
        device.Sound.Output = output;

        device.Sound.Play(Ping);
        device.Sound.Play(Ping); // the same moment again within the frame
        device.Sound.Play(Knock);
        device.Tick(0.1);
        device.Sound.Volume = 35;
        device.Sound.Play(Ping);
        device.Tick(0.1);
        device.Sound.Muted = true;
        device.Sound.Play(Ping);
        device.Sound.Muted = false;
        device.Sound.Volume = 0;
        device.Sound.Play(Knock);

        Assert.Equal([("ping", 0.7f), ("knock", 0.7f), ("ping", 0.35f)], output.Played);
    }

    [Fact]
    public void Without_an_output_the_game_is_silent_and_an_output_that_fails_is_dropped_with_one_log_line()
    {
        using var device = new Device();
        device.Sound.Play(Ping);
        Assert.Equal(0, device.Log.ErrorCount);

        var output = new Recording { Fails = true };
        device.Sound.Output = output;
        for (int frame = 0; frame < 3; frame++)
        {
            device.Sound.Play(Ping);
            device.Tick(0.1);
        }
        Assert.Null(device.Sound.Output);
        Assert.Single(device.Log.Recent, l => l.Contains("The sound output failed"));
    }

    [Fact]
    public void Volume_mute_window_mode_and_frame_rate_are_kept_for_the_next_start_and_a_hand_edited_rate_counts_as_the_default()
    {
        var changes = 0;
        using (var device = new Device(new DeviceOptions { DataFolder = folder }))
        {
            Assert.Equal((SoundPlayer.DefaultVolume, false, false, DisplaySettings.DefaultFrameCap),
                (device.Sound.Volume, device.Sound.Muted, device.Display.FullScreen, device.Display.FrameCap));
            device.Display.Changed += () => changes++;
            device.Sound.Volume = 140;
            device.Sound.Muted = true;
            device.Display.FullScreen = true;
            device.Display.FrameCap = 144;
            device.Display.FrameCap = 144;
            Assert.Throws<ArgumentOutOfRangeException>(() => device.Display.FrameCap = 75);
        }
        Assert.Equal(2, changes);
        using (var again = new Device(new DeviceOptions { DataFolder = folder }))
        {
            Assert.Equal((100, true, true, 144), (again.Sound.Volume, again.Sound.Muted, again.Display.FullScreen, again.Display.FrameCap));
            again.Preferences.SetInt(DisplaySettings.FrameCapKey, 75);
            Assert.Equal(DisplaySettings.DefaultFrameCap, again.Display.FrameCap);
        }
    }
}
