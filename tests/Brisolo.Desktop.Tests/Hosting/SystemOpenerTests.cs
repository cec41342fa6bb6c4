using Brisolo.Desktop.Hosting;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>The system's opener tells when it could not open a link: at once without an opener, later when the opener
/// ends without success (as xdg-open does when it finds no browser).</summary>
public sealed class SystemOpenerTests
{
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    public async Task An_opener_that_ends_without_success_is_reported(string program, bool reported)
    {
        if (OperatingSystem.IsWindows()) return;
        var failed = new TaskCompletionSource();
        SystemOpener.Open("https://brisolo.example/", () => failed.TrySetResult(), program);
        var first = await Task.WhenAny(failed.Task, Task.Delay(TimeSpan.FromSeconds(reported ? 30 : 2)));
        Assert.Equal(reported, first == failed.Task);
    }

    [Fact]
    public void A_machine_without_the_opener_program_throws_at_once()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.ThrowsAny<System.ComponentModel.Win32Exception>(() => SystemOpener.Open("https://brisolo.example/", () => { }, "brisolo-no-such-opener"));
    }
}
