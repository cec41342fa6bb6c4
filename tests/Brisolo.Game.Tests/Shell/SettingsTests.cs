using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;
using Brisolo.Server;
using Microsoft.Extensions.Logging;

namespace Brisolo.Game.Tests.Shell;

/// <summary>"Einstellungen" of the start dashboard, tapped as a player would, on a real loopback server.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Keeps the address in memory, as the desktop keeps it in its settings file; can refuse to keep one.</summary>
    private sealed class KeptChoice(string stored) : IServerChoice
    {
        public string Stored { get; private set; } = stored;
        public string? Overriding => null;
        public string? Refusal;
        public List<string> Used { get; } = [];

        public bool TryStore(string address, out string reason)
        {
            reason = Refusal ?? "";
            if (Refusal != null) return false;
            Stored = address;
            return true;
        }

        public string Use(string address)
        {
            Used.Add(address);
            return address;
        }
    }

    private static SettingsCanvas OpenSettings(Device device)
    {
        device.Input.Tap(device.Find("ButtonSettings")!);
        var settings = LobbyTable.Hub(device)._settingsCanvas!;
        Assert.True(settings.IsShown);
        return settings;
    }

    private static void Apply(Device device, SettingsCanvas settings, string address)
    {
        settings.INPT_Server!.text = address;
        device.Input.Tap(settings.BTN_ApplyServer!.gameObject);
    }

    private static string? Shown(Text? line) => line is { gameObject.activeSelf: true } ? line.text : null;

    [Theory]
    [InlineData("brisolo.example.org", SettingsCanvas.TextNotAnAddress)]
    [InlineData("ftp://brisolo.example.org", SettingsCanvas.TextNotAnAddress)]
    [InlineData("https://sepp:geheim@brisolo.example.org", SettingsCanvas.TextNotAnAddress)]
    [InlineData("https://brisolo.example.org/?room=Stube", SettingsCanvas.TextNotAnAddress)]
    [InlineData("nothing listens", SettingsCanvas.TextNoServer)]
    [InlineData("no version page", SettingsCanvas.TextNoServer)]
    [InlineData("not a Brisolo answer", SettingsCanvas.TextNoServer)]
    public async Task A_wrong_address_gets_a_German_message_and_the_previous_one_is_kept(string address, string message)
    {
        await using var table = await LobbyTable.StartAsync();
        int port = FakeBackend.FreePort();
        await using var other = address switch
        {
            "no version page" => await FakeBackend.StartAsync(port, null),
            "not a Brisolo answer" => await FakeBackend.StartAsync(port, "<html>Willkommen</html>"),
            _ => null,
        };
        if (address.Contains(' ')) address = $"http://127.0.0.1:{port}";
        var sepp = table.Open("Sepp");
        string playsOn = sepp.Network.DefaultServerUrl;
        var choice = new KeptChoice(playsOn);
        sepp.Shell.ServerChoice = choice;
        var settings = OpenSettings(sepp);
        Assert.Equal(playsOn, settings.INPT_Server!.text);

        Apply(sepp, settings, address);
        table.Until(() => Shown(settings.Txt_ServerError) != null, "the address is refused");

        Assert.Equal(message, Shown(settings.Txt_ServerError));
        Assert.Null(Shown(settings.Txt_ServerStatus));
        Assert.True(settings.BTN_ApplyServer!.interactable, "the player can try another address");
        Assert.Equal(address, settings.INPT_Server.text);
        Assert.Equal((playsOn, playsOn), (choice.Stored, sepp.Network.DefaultServerUrl));
        Assert.Empty(choice.Used);
        Assert.True(sepp.Network.InLobby, "the connection stays");
        Assert.Equal(StartScene.Name, sepp.Scenes.ActiveScene);
    }

    [Fact]
    public async Task A_Brisolo_server_is_kept_once_it_answers_and_the_start_screens_begin_again_on_it()
    {
        await using var table = await LobbyTable.StartAsync();
        await using var other = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
        {
            Accounts = Brisolo.Server.Accounts.AccountSettings.Temporary(), ConfigureLogging = l => l.SetMinimumLevel(LogLevel.Warning),
        });
        string otherUrl = other.Address.ToString().TrimEnd('/');
        var sepp = table.Open("Sepp");
        string playsOn = sepp.Network.DefaultServerUrl;
        var choice = new KeptChoice(playsOn) { Refusal = "kein Platz mehr" };
        sepp.Shell.ServerChoice = choice;
        var settings = OpenSettings(sepp);

        Apply(sepp, settings, " " + playsOn + "/ ");
        Assert.Equal(SettingsCanvas.TextUnchanged, Shown(settings.Txt_ServerStatus));

        Apply(sepp, settings, otherUrl);
        Assert.Equal(SettingsCanvas.TextChecking, Shown(settings.Txt_ServerStatus));
        Assert.False(settings.BTN_ApplyServer!.interactable, "one check at a time");
        table.Until(() => Shown(settings.Txt_ServerError) != null, "the address answers but cannot be kept");
        Assert.Equal(SettingsCanvas.TextNotStored("kein Platz mehr"), Shown(settings.Txt_ServerError));
        Assert.Equal((playsOn, playsOn), (choice.Stored, sepp.Network.DefaultServerUrl));

        choice.Refusal = null;
        var before = LobbyTable.Hub(sepp);
        Apply(sepp, settings, otherUrl + "/");
        table.Until(() => LobbyTable.Hub(sepp) is { } hub && hub != before && hub.AccountCanvas?.GO_PanelGuest?.activeSelf == true,
            "the start screens begin again on the new server");
        Assert.Equal([otherUrl], choice.Used);
        Assert.Equal((otherUrl, otherUrl), (choice.Stored, sepp.Network.DefaultServerUrl));
        var notice = LobbyTable.Hub(sepp).MessageCanvas!;
        Assert.Equal(SettingsCanvas.TextSwitched(otherUrl), notice.Txt_Message!.text);
        sepp.Input.Tap(notice.BTN_Close!.gameObject);

        var account = LobbyTable.Hub(sepp).AccountCanvas!;
        account.INPT_GuestPlayerName!.text = "Sepp";
        sepp.Input.Tap(account.GO_ButtonGuestLogin!);
        table.Until(() => sepp.Network.InLobby, "Sepp plays on the new server");
        Assert.Equal(otherUrl, sepp.Network.ServerUrl);
    }

    [Fact]
    public async Task The_choices_take_effect_at_once_and_are_kept_for_the_next_start()
    {
        await using var table = await LobbyTable.StartAsync();
        var options = new DeviceOptions
        {
            Name = "Resi", Seed = 7, DataFolder = folder, Settings = new Dictionary<string, string> { [MobileAdsScript.SwitchSetting] = "on" },
        };
        var resi = table.Starting(options);
        table.Until(() => LobbyTable.Hub(resi)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true, "Resi is asked for a name");
        LobbyTable.Hub(resi).AccountCanvas!.Hide();
        MobileAdsScript.Of(resi)?.overlay?.Close();
        var settings = OpenSettings(resi);
        var heard = new List<string>();
        resi.Sound.Output = new Heard(heard);
        Assert.True(settings.GO_AdsRow!.activeSelf);
        Assert.True(settings.TGL_Ads!.isOn);

        resi.Input.Tap(settings.TGL_FullScreen!.gameObject);
        resi.Input.Tap(resi.Find("FrameCaps/ToggleFrameCap144")!);
        resi.Input.Tap(resi.Find("ButtonQuieter")!);
        table.Step();
        resi.Input.Tap(settings.TGL_Mute!.gameObject);
        resi.Input.Tap(settings.TGL_Ads.gameObject);
        table.Step();

        Assert.Equal((true, 144, 60, true), (resi.Display.FullScreen, resi.Display.FrameCap, resi.Sound.Volume, resi.Sound.Muted));
        Assert.Equal("60 %", settings.Txt_Volume!.text);
        Assert.Equal(["chat"], heard); // the step was heard, at the new volume, before the sound went off
        Assert.False(settings.TGL_Window!.isOn);
        Assert.Null(MobileAdsScript.Of(resi));
        Assert.Equal(BannerEdge.None, resi.Frame.BannerEdge);
        Assert.Null(resi.Find("AdBanner"));
        resi.Input.Key(UiKey.Escape, false, false);
        Assert.False(settings.IsShown);
        table.Close(resi);

        var again = table.Starting(options with { Name = "Resi wieder" });
        // The loading screen lies over everything until the version is known.
        table.Until(() => LobbyTable.Hub(again)?.AccountCanvas?.GO_PanelGuest?.activeSelf == true, "Resi is asked for a name again");
        Assert.Equal((true, 144, 60, true), (again.Display.FullScreen, again.Display.FrameCap, again.Sound.Volume, again.Sound.Muted));
        Assert.Null(MobileAdsScript.Of(again));
        LobbyTable.Hub(again)._settingsCanvas!.Show();
        var shown = LobbyTable.Hub(again)._settingsCanvas!;
        Assert.Equal((false, true, true, false), (shown.TGL_Window!.isOn, shown.TGL_FullScreen!.isOn, shown.TGL_Mute!.isOn, shown.TGL_Ads!.isOn));
        Assert.Equal([false, false, false, true, false], shown.L_FrameCaps.Select(t => t.isOn));
        Assert.Equal(0.6f, shown.SLD_Volume!.value, 3);

        again.Input.Tap(shown.TGL_Ads.gameObject);
        table.Step();
        Assert.NotNull(MobileAdsScript.Of(again));
    }

    [Fact]
    public async Task Where_the_build_has_no_advertisements_there_is_nothing_to_switch()
    {
        await using var table = await LobbyTable.StartAsync();
        var sepp = table.Open("Sepp", new Dictionary<string, string> { [MobileAdsScript.SwitchSetting] = "off" });
        Assert.False(OpenSettings(sepp).GO_AdsRow!.activeSelf);
    }

    private sealed class Heard(List<string> names) : ISoundOutput
    {
        public void Play(SoundClip clip, float volume) => names.Add(clip.Name);
    }
}
