namespace Brisolo.Protocol.Accounts;

/// <summary>Where the account web service answers, relative to its base URL (the server's <see cref="BasePath"/>).</summary>
public static class AccountPaths
{
    /// <summary>The base path on the server that hosts rooms and chat.</summary>
    public const string BasePath = "/account/";

    public const string Login = "queries/login.php";
    public const string Register = "queries/register.php";
    public const string GetPlayerData = "queries/get_playerdata.php";
    public const string UpdatePlayerData = "queries/update_playerdata.php";
    public const string UpdateAvatars = "queries/update_avatars.php";
    public const string Delete = "queries/token_delete.php";
    public const string PasswordRecovery = "queries/token_password_recovery.php";
    public const string UsernameRecovery = "queries/username_recovery.php";
    public const string GuestName = "queries/set_guest_username.php";
    public const string UsernameExists = "queries/username_exists.php";
    public const string News = "news.php";
    public const string Version = "version.php";
    public const string Push = "push/post_message.php";

    /// <summary>The page a password-reset mail links to.</summary>
    public const string PasswordResetPage = "password_reset";

    /// <summary>The page a deletion mail links to.</summary>
    public const string DeleteAccountPage = "delete_account";
}
