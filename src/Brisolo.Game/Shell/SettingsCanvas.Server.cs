using System.Collections;
using System.Globalization;
using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Shell;

/// <summary>The room server address: checked before it is kept, so a wrong one never replaces the one that works.</summary>
public sealed partial class SettingsCanvas
{
    public const string TextNotAnAddress = "Das ist keine Serveradresse. Sie beginnt mit http:// oder https://, etwa https://brisolo.example.org.";
    public const string TextChecking = "Prüfe die Adresse …";
    public const string TextNoServer = "Unter dieser Adresse antwortet kein Brisolo-Server. Es bleibt bei der bisherigen Adresse.";
    public const string TextUnchanged = "Das ist schon die Adresse, auf der Brisolo spielt.";
    public const string TextNoChoice = "Hier lässt sich der Server nicht wählen.";
    public const string TextOwnServer = "Brisolo spielt jetzt wieder auf seinem eigenen Server.";
    /// <summary>How long the check waits for an answer before it counts the address as wrong.</summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(6);

    public InputField? INPT_Server;
    public Button? BTN_ApplyServer;
    /// <summary>Why the address was not taken, in the error colour.</summary>
    public Text? Txt_ServerError;
    /// <summary>That the check is under way, or that nothing changed.</summary>
    public Text? Txt_ServerStatus;
    /// <summary>Says which address outranks the stored one at every start, where one does.</summary>
    public Text? Txt_ServerOverride;

    private bool checking;

    public static string TextNotStored(string reason) => $"Die Adresse ließ sich nicht speichern ({reason}). Es bleibt bei der bisherigen Adresse.";
    public static string TextOverriding(string address) => $"Beim Start gilt die Adresse aus der Befehlszeile oder der Umgebung: {address}";
    public static string TextSwitched(string address) => $"Brisolo spielt jetzt auf dem Server {address}.";
    /// <summary>After <see cref="TextSwitched"/> for an address that is neither https nor on this machine.</summary>
    public const string TextNoAccountsInTheClear = " Ohne https:// meldet Brisolo dich dort nicht mit deinem Konto an, nur als Gast.";

    /// <summary>The button beside the address, and Enter in it.</summary>
    public void OnClick_ApplyServer()
    {
        if (checking || INPT_Server == null) return;
        if (Device.Shell.ServerChoice is not { } choice)
        {
            SetServerMessage(TextNoChoice, error: true);
            return;
        }
        if (ServerAddress.Normalize(INPT_Server.text) is not { } address)
        {
            SetServerMessage(TextNotAnAddress, error: true);
            return;
        }
        if (address == choice.Stored)
        {
            SetServerMessage(TextUnchanged, error: false);
            return;
        }
        StartCoroutine(CheckAndSwitch(address));
    }

    /// <summary>The app's own server needs no check; another address must answer as a Brisolo server does (its version).</summary>
    private IEnumerator CheckAndSwitch(string address)
    {
        if (address.Length > 0)
        {
            checking = true;
            if (BTN_ApplyServer != null) BTN_ApplyServer.interactable = false;
            SetServerMessage(TextChecking, error: false);
            var request = Device.Web.Get(address + AccountPaths.BasePath + AccountPaths.Version, timeout: CheckTimeout);
            yield return request.Wait();
            checking = false;
            if (BTN_ApplyServer != null) BTN_ApplyServer.interactable = true;
            if (!request.Succeeded || !int.TryParse(request.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                Device.Log.Warning("The server address was not taken: no Brisolo server answered there" + (request.Error.Length > 0 ? ": " + request.Error : ""));
                SetServerMessage(TextNoServer, error: true);
                yield break;
            }
        }
        Switch(address);
    }

    /// <summary>Keeps the address and starts the start screens afresh on it: the version check, the log-in, the lobby.</summary>
    private void Switch(string address)
    {
        var choice = Device.Shell.ServerChoice!;
        if (!choice.TryStore(address, out var reason))
        {
            Device.Log.Error("The server address could not be stored: " + reason);
            SetServerMessage(TextNotStored(reason), error: true);
            return;
        }
        string url = choice.Use(address);
        Device.Log.Info($"Room server chosen in the settings: {url}");
        Device.FindObjectOfType<NetConnect>()?.Disconnect();
        Device.Network.DefaultServerUrl = url;
        LobbyNotice.Post(Device, address.Length == 0 ? TextOwnServer
            : TextSwitched(address) + (Accounts.AccountService.MayCarryCredentials(address) ? "" : TextNoAccountsInTheClear));
        Device.Scenes.LoadScene(StartScene.Name);
    }

    private void ShowServer()
    {
        var choice = Device.Shell.ServerChoice;
        INPT_Server?.SetTextWithoutNotify(choice?.Stored ?? "");
        SetServerMessage("", error: false);
        if (Txt_ServerOverride == null) return;
        Txt_ServerOverride.text = choice?.Overriding is { } overriding ? TextOverriding(overriding) : "";
        Txt_ServerOverride.gameObject.SetActive(Txt_ServerOverride.text.Length > 0);
    }

    /// <summary>Shows the text in the error or the status line and empties the other one.</summary>
    private void SetServerMessage(string text, bool error)
    {
        foreach (var (line, shows) in new[] { (Txt_ServerError, error), (Txt_ServerStatus, !error) })
        {
            if (line == null) continue;
            line.text = shows ? text : "";
            line.gameObject.SetActive(line.text.Length > 0);
        }
    }
}
