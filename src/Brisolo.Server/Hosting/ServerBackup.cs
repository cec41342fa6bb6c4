using System.Diagnostics;
using Brisolo.Server.Accounts;

namespace Brisolo.Server;

/// <summary>
/// <c>--backup FILE</c>: a consistent copy of the account database of <c>Account:DataFolder</c>, taken while the server
/// may be running (<see cref="AccountDatabase.Backup"/>). The database itself is neither created nor migrated.
/// </summary>
internal static class ServerBackup
{
    public static int Run(AccountSettings settings, string target)
    {
        var source = Path.Combine(Path.GetFullPath(settings.DataFolder), AccountDatabase.FileName);
        if (string.IsNullOrWhiteSpace(target) || Path.GetFullPath(target) == source)
        {
            Console.Error.WriteLine($"--backup needs a file to write, other than the database {source} itself.");
            return 2;
        }

        try
        {
            var watch = Stopwatch.StartNew();
            var version = AccountDatabase.Backup(source, target);
            Console.WriteLine($"Copied {source} (schema {version}) to {Path.GetFullPath(target)} in {watch.ElapsedMilliseconds} ms");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Backup failed: {e.Message} (Account:DataFolder is {settings.DataFolder})");
            return 1;
        }
    }
}
