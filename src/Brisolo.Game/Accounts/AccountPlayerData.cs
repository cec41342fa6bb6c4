using Brisolo.Game.TableUI;

namespace Brisolo.Game.Accounts;

/// <summary>The profile as the account service keeps it; the names of the regions a player may name.</summary>
public sealed class AccountPlayerData
{
    public string username = "";
    public string email = "";
    public int is_newsletter;
    public int region;
    public string avatar = "";
    public string unlocked_avatars = "";

    public static IReadOnlyList<string> region_names => RegionNames.All;
}
