
namespace Brisolo.Game.Accounts;

public static class UtilityGeneral
{
    /// <summary>The MD5 of the text's UTF-8 bytes in lowercase hexadecimal, 32 characters: how the account service
    /// expects passwords and its tokens.</summary>
    public static string Md5Sum(string strToEncrypt) => Brisolo.Protocol.Accounts.AccountSecrets.Md5Hex(strToEncrypt);
}
