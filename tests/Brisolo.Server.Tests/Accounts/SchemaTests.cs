using System.Diagnostics;
using Brisolo.Protocol.Accounts;
using Brisolo.Server.Accounts;
using Brisolo.Server.Tests.Support;
using Microsoft.AspNetCore.Identity;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using static Brisolo.Server.Tests.Support.AccountServer;

namespace Brisolo.Server.Tests.Accounts;

public sealed class SchemaTests
{
    [Fact]
    public async Task A_database_of_the_first_schema_is_brought_forward_at_start_and_keeps_its_accounts_with_a_copy_aside()
    {
        var settings = AccountSettings.Temporary();
        Directory.CreateDirectory(settings.DataFolder);
        var file = Path.Combine(settings.DataFolder, AccountDatabase.FileName);
        using (var old = Open(file))
        {
            Execute(old, AccountDatabase.Migrations[0] + "PRAGMA user_version = 1;");
            var hash = new PasswordHasher<object>().HashPassword(null!, Digest("geheim1"));
            Execute(old, $"""
                INSERT INTO accounts (id, username, username_key, email, email_key, pass_hash, is_newsletter, region, avatar, created_at)
                VALUES (7, 'Anna', 'anna', 'anna@example.com', 'anna@example.com', '{hash}', 1, 3, 'avatars_02', 1700000000);
                INSERT INTO unlocked_avatars (account_id, avatar) VALUES (7, 'avatars_05');
                """);
        }

        await using var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions { Accounts = settings, ConfigureLogging = l => l.ClearProviders() });
        var client = new AccountClient(new HttpClient { BaseAddress = new Uri(server.Address, AccountPaths.BasePath) });

        Assert.Equal(0, await client.LoginAsync("Anna", "geheim1"));
        var profile = await (await client.GetPlayerDataAsync("Anna", "geheim1")).Content.ReadAsStringAsync();
        Assert.Contains("\"region\":3", profile);
        Assert.Contains("\"unlocked_avatars\":\"avatars_05;\"", profile);
        using var migrated = Open(file);
        Assert.Equal((long)AccountDatabase.SchemaVersion, Scalar(migrated, "PRAGMA user_version"));
        Assert.Equal(1L, Scalar(migrated, "SELECT COUNT(*) FROM sqlite_master WHERE name = 'mail_links_by_expiry'"));
        using var aside = Open(AccountDatabase.BackupFileOf(file, 1));
        Assert.Equal(1L, Scalar(aside, "PRAGMA user_version"));
        Assert.Equal("Anna", Scalar(aside, "SELECT username FROM accounts WHERE id = 7"));
    }

    [Fact]
    public async Task Backup_copies_the_database_of_a_running_server_consistently_and_for_this_user_only()
    {
        await using var service = await AccountServer.StartAsync();
        var writing = Task.Run(async () =>
        {
            for (var i = 0; i < 40; i++)
                Assert.Equal(0, await service.RegisterAsync($"Spieler{i}", "geheim1", $"spieler{i}@example.com"));
        });
        await Eventually.Holds(() => Assert.True(service.Rows("accounts") >= 3));
        var target = Path.Combine(service.Folder, "copies", "accounts-backup.db");

        var (code, output) = await RunServerAsync("--backup", target, $"--Account:DataFolder={service.Folder}");
        await writing;

        Assert.True(code == 0, output);
        Assert.Contains("schema " + AccountDatabase.SchemaVersion, output);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(target));
        using var copy = Open(target);
        Assert.Equal("ok", Scalar(copy, "PRAGMA integrity_check"));
        Assert.Equal("delete", Scalar(copy, "PRAGMA journal_mode"));
        var copied = (long)Scalar(copy, "SELECT COUNT(*) FROM accounts")!;
        Assert.InRange(copied, 3, 40);
        Assert.Equal(copied, Scalar(copy, "SELECT COUNT(*) FROM accounts WHERE username = 'Spieler' || (id - 1)"));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.partial"));
    }

    [Fact]
    public async Task Backup_of_a_folder_without_a_database_fails_and_says_where_it_looked()
    {
        var folder = Directory.CreateTempSubdirectory("brisolo-empty-").FullName;
        var (code, output) = await RunServerAsync("--backup", Path.Combine(folder, "copy.db"), $"--Account:DataFolder={folder}");

        Assert.Equal(1, code);
        Assert.Contains(Path.Combine(folder, AccountDatabase.FileName), output);
        Assert.False(File.Exists(Path.Combine(folder, AccountDatabase.FileName)));
        Directory.Delete(folder, recursive: true);
    }

    private static async Task<(int Code, string Output)> RunServerAsync(params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Brisolo.Server.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        return (process.ExitCode, await output + await errors);
    }

    private static SqliteConnection Open(string file)
    {
        var connection = new SqliteConnection($"Data Source={file};Pooling=False");
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
