using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Accounts;

/// <summary>A newly won avatar: unlocked here, shown in its panel, and saved to the account. An unlock is kept until a
/// profile load shows the account has it, and sent again with every load that does not, so no win is lost: neither to a
/// save that failed nor to a load that was answered from before the save.</summary>
public sealed class AccountItemWon : Component
{
    public const string Random = "RANDOM";
    public const string PendingKey = "AVATAR_UNLOCKS_UNSAVED";
    public AccountEdit? accountEdit;
    public Image? imageItemWon;

    public void UnlockAvatar(string avatar)
    {
        if (accountEdit == null) return;
        var sprites = accountEdit.spritesAvatar;
        if (avatar == Random)
        {
            var locked = sprites.Where(s => !accountEdit.IsUnlocked(s.Name)).ToList();
            if (locked.Count == 0) return;
            avatar = locked[Device.Random.Range(0, locked.Count)].Name;
        }
        if (sprites.FirstOrDefault(s => s.Name == avatar) is not { } picture) return;
        Device.Preferences.SetInt(AccountEdit.UnlockedPrefix + avatar, 1);
        if (imageItemWon != null) imageItemWon.sprite = picture;
        AddPending(avatar);
        Save();
    }

    /// <summary>
    /// Unlocks the loaded list lacks join it before the list rebuilds this device's keys, and are saved again; once the
    /// list has them all, they are no longer kept.
    /// </summary>
    public void MergePendingUnlocks(AccountPlayerData loaded)
    {
        var pending = Pending();
        if (pending.Count == 0) return;
        var names = loaded.unlocked_avatars.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (pending.All(names.Contains))
        {
            Device.Preferences.DeleteKey(PendingKey);
            return;
        }
        names.AddRange(pending.Where(p => !names.Contains(p)));
        loaded.unlocked_avatars = string.Concat(names.Select(n => n + ";"));
        Save();
    }

    private void Save()
    {
        // A guest has no account to save to; the unlocks wait for the first log-in.
        if (accountEdit == null || !Device.Preferences.HasKey(AccountCanvas.UsernameKey)) return;
        var canvas = accountEdit.accountCanvas;
        if (canvas != null) canvas.StartCoroutine(SaveUnlocks());
        else StartCoroutine(SaveUnlocks());
    }

    private IEnumerator SaveUnlocks()
    {
        var list = string.Concat(accountEdit!.spritesAvatar.Where(s => accountEdit.IsUnlocked(s.Name)).Select(s => s.Name + ";"));
        var form = accountEdit.Credentials(nameof(AccountSecrets.UpdateAvatars), AccountSecrets.DefaultUpdateAvatars);
        form["unlocked_avatars"] = list;
        var request = AccountService.PostCredentials(Device, AccountPaths.UpdateAvatars, form);
        if (request == null) yield break;
        yield return request.Wait();
        if (!request.Succeeded)
        {
            Device.Log.Warning("The unlocked avatars were not saved; they are sent again with the next profile load");
            yield break;
        }
        Device.Log.Info($"Avatar save answered {AccountService.Code(request)?.ToString() ?? "?"}");
        Device.Log.Info("UNLOCKED AVATARS UPDATED");
        accountEdit.SetSectionAccountAvatarActive(false);
    }

    private List<string> Pending() => Device.Preferences.GetString(PendingKey, "").Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void AddPending(string avatar)
    {
        var pending = Pending();
        if (!pending.Contains(avatar)) pending.Add(avatar);
        Device.Preferences.SetString(PendingKey, string.Concat(pending.Select(p => p + ";")));
    }
}
