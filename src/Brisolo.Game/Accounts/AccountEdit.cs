using System.Collections;
using System.Text.Json;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>
/// The profile editor: loads the profile from the account service (and with it the avatars unlocked anywhere), lets the
/// player change name, e-mail, region and avatar, and saves them. A log-in the service no longer knows logs out.
/// </summary>
public sealed class AccountEdit : Component
{
    public const string ObjectName = "PanelAccountEdit";
    /// <summary>
    /// The key is this prefix plus the picture's name. IsUnlocked asks only whether the key exists,
    /// so locking means deleting it, not writing 0.
    /// </summary>
    public const string UnlockedPrefix = "AVATAR_UNLOCKED_";
    public const string RegionKey = "PROFILE_REGION";
    public const string TextCheck = "Bitte kontrolliere deine Eingaben!";
    public const string TextCheckData = "Bitte kontrolliere deine Angaben!";
    public const string TextNameTaken = "Benutzername bereits vergeben";
    public const string TextEmailTaken = "Benutzer mit E-Mail bereits vergeben";
    public const string TextUnknown = "Ein unbekannter Fehler ist aufgetreten";
    public const string TextRetry = "Ein unbekannter Fehler ist aufgetreten.\nVersuche es erneut.";

    /// <summary>
    /// The order counts: the first picture is the free one, which IsUnlocked accepts without a key.
    /// </summary>
    public Sprite[] spritesAvatar = [];
    public InputField? UIF_Username;
    public InputField? UIF_Email;
    public Image? imageAvatar;
    /// <summary>The region: its name, and the index it stands for.</summary>
    public Text? UIF_Location;
    /// <summary>
    /// Kept within 0 to 21 by SetRegion; 0 stands for no region.
    /// </summary>
    public int locationIndex;
    /// <summary>
    /// Replaced as a whole by each accepted load; between loads ChooseAvatar writes the chosen
    /// avatar here, and Save sends it from here.
    /// </summary>
    public AccountPlayerData accountPlayerdata = new();
    public Text? TXT_ErrorMessage;
    public Button? BTN_Submit;
    public Button? BTN_EditAvatar;
    public AccountAvatarSelect? accountAvatarSelect;
    public AccountCanvas? accountCanvas;
    public AccountItemWon? accountItemWon;
    /// <summary>Loads may overlap (a log-in, opening the editor, a save): only the latest one's answer counts.</summary>
    private int loadGeneration;

    /// <summary>Set up with the account screen, while the editor itself is still hidden: profile loads and unlocks work
    /// before the player ever opens it.</summary>
    public void FirstInitialize()
    {
        spritesAvatar = Device.Resources.LoadAll<Sprite>(GameResources.AvatarPictures);
        // Stays off until updateFields has a profile to show, so no avatar is picked before the
        // current one is known.
        if (BTN_EditAvatar != null) BTN_EditAvatar.interactable = false;
        // A missing counter starts at 1, and CheckAvatarItemWon awards only at 0 or below, so a
        // new device does not win at its first check.
        if (!Device.Preferences.HasKey(TableUI.PointsDashboardUI.AvatarUnlockCounterKey))
            Device.Preferences.SetInt(TableUI.PointsDashboardUI.AvatarUnlockCounterKey, 1);
    }

    protected override void OnEnable()
    {
        SetMessage("");
        loadPlayerData();
    }

    public void loadPlayerData()
    {
        // A guest or a device without a stored name has no profile to ask for, so nothing is sent
        // and the fields stay as they are.
        if (Device.Preferences.HasKey(AccountCanvas.GuestKey) || !Device.Preferences.HasKey(AccountCanvas.UsernameKey)) return;
        CheckAvatarItemWon();
        // The account screen carries the request: the editor may close before the answer comes.
        if (accountCanvas != null) accountCanvas.StartCoroutine(LoadProfile());
        else StartCoroutine(LoadProfile());
    }

    /// <summary>
    /// Awards a random avatar when the counter has run down to 0 or below, and only with a stored
    /// user name. A missing counter reads as 1 and awards nothing. The counter is refilled before
    /// the award is shown, so the next check does not award again.
    /// </summary>
    public void CheckAvatarItemWon()
    {
        var prefs = Device.Preferences;
        if (!prefs.HasKey(AccountCanvas.UsernameKey) || prefs.GetInt(TableUI.PointsDashboardUI.AvatarUnlockCounterKey, 1) > 0) return;
        prefs.SetInt(TableUI.PointsDashboardUI.AvatarUnlockCounterKey, Device.Random.Range(3, 7));
        ShowAccountItemWon(AccountItemWon.Random);
    }

    private IEnumerator LoadProfile()
    {
        int generation = ++loadGeneration;
        FormErrors.SetButtonLoading(BTN_Submit, true);
        var request = AccountService.PostCredentials(Device, AccountPaths.GetPlayerData, Credentials(nameof(AccountSecrets.PlayerData), AccountSecrets.DefaultPlayerData));
        if (request != null) yield return request.Wait();
        if (generation != loadGeneration) yield break;
        FormErrors.SetButtonLoading(BTN_Submit, false);
        if (request is not { Succeeded: true })
        {
            Device.Log.Warning("The profile did not load");
            SetMessage(TextUnknown);
            accountCanvas?._roomCanvases?.LoadingCanvas?.ShowNoInternet();
            yield break;
        }
        if (AccountService.LogInRefused(AccountService.Code(request)))
        {
            accountCanvas?.LogInNoLongerValid();
            yield break;
        }
        if (Parse(request.Text.Trim()) is not { } loaded)
        {
            Device.Log.Warning("The profile answer was no profile");
            SetMessage(TextUnknown);
            yield break;
        }
        Device.Log.Info("profile loaded");
        accountPlayerdata = loaded;
        accountItemWon?.MergePendingUnlocks(loaded);
        RebuildUnlocks(loaded);
        updateFields();
        accountCanvas?.RefreshNetPlayerProps();
        Validate();
    }

    /// <summary>
    /// Gives null for broken JSON or a root that is no object, so the caller keeps the profile it
    /// has. Missing fields become "" or 0, and a region outside 0 to 21 becomes 0: 21 stays, 22
    /// turns into 0.
    /// </summary>
    private static AccountPlayerData? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            string Str(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            int Int(string key) => root.TryGetProperty(key, out var v) && v.TryGetInt32(out int n) ? n : 0;
            int region = Int("region");
            return new AccountPlayerData
            {
                username = Str("username"), email = Str("email"), is_newsletter = Int("is_newsletter"),
                region = region is >= 0 and < 22 ? region : 0, avatar = Str("avatar"), unlocked_avatars = Str("unlocked_avatars"),
            };
        }
        catch (JsonException) { return null; }
    }

    /// <summary>The service's list wins: every unlock key is rebuilt from it, for pictures that exist only.</summary>
    private void RebuildUnlocks(AccountPlayerData data)
    {
        var prefs = Device.Preferences;
        foreach (var sprite in spritesAvatar.Skip(1)) prefs.DeleteKey(UnlockedPrefix + sprite.Name);
        // The first picture was skipped by the deletion above and gets its key whatever the
        // service lists.
        if (spritesAvatar.Length > 0) prefs.SetInt(UnlockedPrefix + spritesAvatar[0].Name, 1);
        var known = spritesAvatar.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        // Splitting "A; B;" gives "A", " B" and ""; trimming repairs the second, and names that
        // match no picture are dropped, so the preferences gain no keys for unknown avatars.
        foreach (var name in data.unlocked_avatars.Split(';').Select(n => n.Trim()).Where(known.Contains))
            prefs.SetInt(UnlockedPrefix + name, 1);
    }

    /// <summary>
    /// Without loaded pictures the answer is false for every name, which also keeps
    /// spritesAvatar[0] from being read on an empty array.
    /// </summary>
    public bool IsUnlocked(string name) => spritesAvatar.Length > 0 && (name == spritesAvatar[0].Name || Device.Preferences.HasKey(UnlockedPrefix + name));

    public void updateFields()
    {
        if (BTN_EditAvatar != null) BTN_EditAvatar.interactable = true;
        // An avatar name without a matching picture leaves the shown image unchanged.
        if (imageAvatar != null && spritesAvatar.FirstOrDefault(s => s.Name == accountPlayerdata.avatar) is { } picture) imageAvatar.sprite = picture;
        UIF_Email?.SetTextWithoutNotify(accountPlayerdata.email);
        UIF_Username?.SetTextWithoutNotify(accountPlayerdata.username);
        SetRegion(accountPlayerdata.region);
    }

    /// <summary>
    /// Adding the count before the remainder lets a step back wrap round: with 22 names, index 0
    /// and step -1 give (0 - 1 + 22) % 22 = 21, and index 21 with step 1 gives 0.
    /// </summary>
    public void OnClick_Region(int step) => SetRegion((locationIndex + step + AccountPlayerData.region_names.Count) % AccountPlayerData.region_names.Count);

    private void SetRegion(int index)
    {
        locationIndex = index is >= 0 and < 22 ? index : 0;
        if (UIF_Location != null) UIF_Location.text = locationIndex == 0 ? "Keine Region" : AccountPlayerData.region_names[locationIndex];
    }

    /// <summary>
    /// Clears the message and the old field errors, then checks both inputs in full so that each
    /// bad one is marked. The summary message is left to the caller and must be set afterwards,
    /// since it would be cleared here; LoadProfile sets none.
    /// </summary>
    private bool Validate()
    {
        SetMessage("");
        FormErrors.Hide(UIF_Username, UIF_Email);
        bool valid = true;
        void Fail(InputField? input, string text)
        {
            FormErrors.Show(input, text);
            valid = false;
        }
        string name = UIF_Username?.text ?? "", email = UIF_Email?.text ?? "";
        if (!Validations.stringHasSpecialChars(name)) Fail(UIF_Username, AccountRegistration.TextSpecial);
        // Comes after the character check so that, for an empty name that fails both, this more
        // exact text is the last one shown; the e-mail pair follows the same order.
        if (!Validations.stringNotEmpty(name)) Fail(UIF_Username, AccountLogin.TextEmpty);
        if (!Validations.stringIsEmail(email)) Fail(UIF_Email, AccountRegistration.TextEmail);
        if (!Validations.stringNotEmpty(email)) Fail(UIF_Email, AccountLogin.TextEmpty);
        return valid;
    }

    public void OnClick_SaveFields()
    {
        if (!Validate())
        {
            SetMessage(TextCheck);
            return;
        }
        // The inputs cannot be null here: a missing one reads as "" in Validate and fails the
        // not-empty check.
        StartCoroutine(Save(UIF_Username!.text, UIF_Email!.text, locationIndex));
    }

    private IEnumerator Save(string username, string email, int region)
    {
        FormErrors.SetButtonLoading(BTN_Submit, true);
        var form = Credentials(nameof(AccountSecrets.UpdatePlayerData), AccountSecrets.DefaultUpdatePlayerData);
        form.Remove("username");
        form["prev_username"] = Device.Preferences.GetString(AccountCanvas.UsernameKey);
        form["username"] = username;
        form["email"] = email;
        form["region"] = region.ToString();
        form["avatar"] = accountPlayerdata.avatar;
        var request = AccountService.PostCredentials(Device, AccountPaths.UpdatePlayerData, form);
        if (request != null) yield return request.Wait();
        FormErrors.SetButtonLoading(BTN_Submit, false);
        int? code = request is { Succeeded: true } ? AccountService.Code(request) : null;
        if (AccountService.LogInRefused(code))
        {
            accountCanvas?.LogInNoLongerValid();
            yield break;
        }
        switch (code)
        {
            case 0:
                SetMessage("");
                Device.Log.Info("PLAYER DATA UPDATED");
                accountCanvas?.Renamed(username);
                Device.Preferences.SetInt(RegionKey, region);
                gameObject.SetActive(false);
                loadPlayerData();
                break;
            case 10:
                FormErrors.Show(UIF_Username, TextNameTaken);
                SetMessage(TextCheckData);
                break;
            case 11:
                FormErrors.Show(UIF_Email, TextEmailTaken);
                SetMessage(TextCheckData);
                break;
            default:
                SetMessage(TextRetry);
                break;
        }
    }

    /// <summary>The token, the stored digest and the stored user name, in the order every profile request sends them.</summary>
    public Dictionary<string, string> Credentials(string tokenName, string builtIn) => new()
    {
        ["token"] = AccountService.Token(Device, tokenName, builtIn),
        ["pass"] = Device.Credentials.GetString(AccountCanvas.PassKey),
        ["username"] = Device.Preferences.GetString(AccountCanvas.UsernameKey),
    };

    /// <summary>
    /// Passes on the current avatar before showing or hiding the selection, so it opens with the
    /// profile's avatar marked, including one chosen but not yet saved.
    /// </summary>
    public void SetSectionAccountAvatarActive(bool active)
    {
        if (accountAvatarSelect == null) return;
        accountAvatarSelect.SetSelectedItemName(accountPlayerdata.avatar);
        accountAvatarSelect.gameObject.SetActive(active);
    }

    /// <summary>Chooses an unlocked avatar for the next save.</summary>
    public void ChooseAvatar(string name)
    {
        // Changes only the copy in memory; the service learns of it when OnClick_SaveFields runs.
        accountPlayerdata.avatar = name;
        updateFields();
    }

    public void ShowAccountItemWon(string avatar)
    {
        // With every picture unlocked there is nothing left to win. An empty picture list stops
        // here too, because All is true for it.
        if (accountItemWon == null || spritesAvatar.All(s => IsUnlocked(s.Name))) return;
        SetSectionAccountAvatarActive(false);
        // The panel is activated before UnlockAvatar, which may start its save coroutine on the
        // panel's own component when there is no canvas.
        accountItemWon.gameObject.SetActive(true);
        accountItemWon.UnlockAvatar(avatar);
    }

    public void HideAccountItemWon() => accountItemWon?.gameObject.SetActive(false);

    private void SetMessage(string text)
    {
        if (TXT_ErrorMessage != null) TXT_ErrorMessage.text = text;
    }
}
