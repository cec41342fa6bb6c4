using Brisolo.Desktop.Hosting;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>The player's choice of room server as the desktop keeps it: in the data folder's settings.json.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("brisolo-choice-").FullName;
    private string SettingsFile => Path.Combine(folder, AppSettings.UserFileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private DesktopServerChoice Choice(string? overriding = null) => new(folder, overriding, own: null!);

    [Fact]
    public void The_address_is_kept_beside_the_other_settings_of_the_file_and_read_back_at_the_next_start()
    {
        File.WriteAllText(SettingsFile, """{ "HouseAds": "off", "Account": { "Hashing": { "Workers": 2 } } }""");
        Assert.Equal("", Choice().Stored);

        Assert.True(Choice().TryStore("https://brisolo.example.org", out var reason), reason);

        Assert.Equal("https://brisolo.example.org", Choice().Stored);
        var settings = AppSettings.Load(folder, withEnvironment: false);
        Assert.Equal(("https://brisolo.example.org", "off"), (settings.ServerUrl, settings.HouseAds));
        Assert.Contains("\"Workers\": 2", File.ReadAllText(SettingsFile));
        Assert.Equal("https://brisolo.example.org", Choice().Use("https://brisolo.example.org"));
        Assert.Equal("http://127.0.0.1:5172", Choice("http://127.0.0.1:5172").Overriding);
        Assert.Null(Choice(" ").Overriding);
    }

    [Theory]
    [InlineData("{ \"ServerUrl\": ", "kein gültiges JSON")]
    [InlineData("[1, 2]", "kein JSON-Objekt")]
    public void A_settings_file_that_cannot_be_read_is_left_as_it_is_and_says_why(string content, string why)
    {
        File.WriteAllText(SettingsFile, content);
        Assert.False(Choice().TryStore("https://brisolo.example.org", out var reason));
        Assert.Contains(why, reason);
        Assert.Equal(content, File.ReadAllText(SettingsFile));
    }

    [Fact]
    public void A_settings_file_broken_by_hand_is_passed_over_with_a_German_reason_instead_of_ending_the_start()
    {
        File.WriteAllText(SettingsFile, "{ \"ServerUrl\": ");

        var settings = AppSettings.Load(folder, out var problem);

        Assert.Equal("", settings.ServerUrl);
        Assert.NotNull(problem);
        Assert.Contains(AppSettings.UserFileName, problem);
        Assert.Equal("", Choice().Stored);
        Assert.True(AppSettings.Load(Path.Combine(folder, "elsewhere"), out var none) is { } && none == null);
    }
}
