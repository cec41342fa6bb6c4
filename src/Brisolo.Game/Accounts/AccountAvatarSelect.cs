using Brisolo.Game.Shell;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Accounts;

/// <summary>The avatar choice: one entry per picture (its picture, a lock mark, a selection mark); an unlocked one is
/// chosen, a locked one may be earned through an advertisement.</summary>
public sealed class AccountAvatarSelect : Component
{
    public AccountEdit? accountEdit;
    public GameObject? gameobjectContent;
    public string selectedItemName = Art.Avatars.Names[0];
    public GameObject? selectedItem;

    public void SetSelectedItemName(string name) => selectedItemName = name;

    protected override void OnEnable() => Refresh();

    /// <summary>Shows each entry locked or not and marks the selected one.</summary>
    public void Refresh()
    {
        if (gameobjectContent == null || accountEdit == null) return;
        var sprites = accountEdit.spritesAvatar;
        if (sprites.Length > 0) Device.Preferences.SetInt(AccountEdit.UnlockedPrefix + sprites[0].Name, 1);
        var entries = gameobjectContent.Children;
        for (int i = 0; i < entries.Count && i < sprites.Length; i++)
        {
            var entry = entries[i];
            bool unlocked = accountEdit.IsUnlocked(sprites[i].Name);
            if (entry.Children[0].GetComponent<Image>() is { } picture) picture.sprite = sprites[i];
            entry.Children[0].SetActive(unlocked);
            entry.Children[1].SetActive(!unlocked);
            bool selected = sprites[i].Name == selectedItemName;
            entry.Children[2].SetActive(selected);
            if (selected) selectedItem = entry;
        }
    }

    public void OnClick_Entry(int index)
    {
        if (accountEdit == null || index >= accountEdit.spritesAvatar.Length) return;
        string name = accountEdit.spritesAvatar[index].Name;
        if (!accountEdit.IsUnlocked(name))
        {
            Advertising.ShowRewarded(Device, name);
            return;
        }
        selectedItemName = name;
        accountEdit.ChooseAvatar(name);
        Refresh();
    }
}
