using Brisolo.Desktop.Hosting;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>The desktop entries the program writes into the user's folders (here temporary ones) and takes out again.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string home = Directory.CreateTempSubdirectory("brisolo-entry-").FullName;
    private DesktopFolders Folders => new(Path.Combine(home, "share"), Path.Combine(home, "config"));

    public void Dispose() => Directory.Delete(home, recursive: true);

    private string Entry(string name) => File.ReadAllText(Path.Combine(Folders.Applications, name));

    [Fact]
    public void The_installed_copy_gets_one_menu_entry_with_its_icon_that_opens_the_links_and_the_other_defaults_stay()
    {
        Directory.CreateDirectory(Folders.ConfigHome);
        File.WriteAllLines(Folders.MimeApps, ["[Default Applications]", "text/html=firefox.desktop", "x-scheme-handler/brisolo=alt.desktop", "[Added Associations]", "image/png=gimp.desktop"]);
        Assert.NotNull(LinkRegistration.Register("/opt/old/Brisolo.Desktop", menu: false, Folders).Entry);

        var (entry, error) = LinkRegistration.Register("/home/resi/.local/share/brisolo/app/Brisolo.Desktop", menu: true, Folders);

        Assert.Null(error);
        Assert.Equal(Path.Combine(Folders.Applications, LinkRegistration.MenuEntryName), entry);
        string text = Entry(LinkRegistration.MenuEntryName);
        foreach (var line in new[] { "Exec=/home/resi/.local/share/brisolo/app/Brisolo.Desktop %u", "Icon=brisolo", "Categories=Game;CardGame;", "MimeType=x-scheme-handler/brisolo;", "Terminal=false", "StartupWMClass=Brisolo" })
            Assert.Contains(line, text.Split('\n'));
        Assert.DoesNotContain("NoDisplay", text);
        Assert.False(File.Exists(Path.Combine(Folders.Applications, LinkRegistration.LinkEntryName)), "a second handler of the links is left");
        Assert.Equal(["[Default Applications]", "x-scheme-handler/brisolo=brisolo.desktop", "text/html=firefox.desktop", "[Added Associations]", "image/png=gimp.desktop"],
            File.ReadAllLines(Folders.MimeApps));

        Assert.Null(LinkRegistration.Unregister(Folders));
        Assert.Empty(Directory.GetFiles(Folders.Applications));
        Assert.Equal(["[Default Applications]", "text/html=firefox.desktop", "[Added Associations]", "image/png=gimp.desktop"], File.ReadAllLines(Folders.MimeApps));
        Assert.Null(LinkRegistration.Unregister(Folders)); // nothing left to take out is no error
    }

    [Fact]
    public void A_copy_run_from_its_build_folder_gets_a_hidden_entry_for_the_links_alone()
    {
        var (entry, _) = LinkRegistration.Register("/work/brisolo/Brisolo.Desktop", menu: false, Folders);
        Assert.Equal(Path.Combine(Folders.Applications, LinkRegistration.LinkEntryName), entry);
        Assert.Contains("NoDisplay=true", Entry(LinkRegistration.LinkEntryName).Split('\n'));
        Assert.Equal(["[Default Applications]", "x-scheme-handler/brisolo=brisolo-link.desktop"], File.ReadAllLines(Folders.MimeApps));
    }

    [Theory]
    [InlineData("/home/resi/Brisolo.Desktop", "/home/resi/Brisolo.Desktop")]
    [InlineData("/home/resi/Meine Spiele/Brisolo.Desktop", "\"/home/resi/Meine Spiele/Brisolo.Desktop\"")]
    [InlineData("/home/resi/100%/Brisolo.Desktop", "/home/resi/100%%/Brisolo.Desktop")]
    [InlineData("/home/$USER/\"x\"/Brisolo.Desktop", "\"/home/\\\\$USER/\\\\\"x\\\\\"/Brisolo.Desktop\"")]
    [InlineData("/home/a\\b/Brisolo.Desktop", "\"/home/a\\\\\\\\b/Brisolo.Desktop\"")]
    public void The_program_path_is_one_argument_of_the_Exec_line_quoted_only_where_it_must_be(string path, string exec) =>
        Assert.Equal(exec, LinkRegistration.ExecArgument(path));

    [Fact]
    public void A_path_with_a_line_break_is_refused()
    {
        var (entry, error) = LinkRegistration.Register("/home/resi/a\nExec=evil", menu: true, Folders);
        Assert.Null(entry);
        Assert.NotNull(error);
        Assert.False(Directory.Exists(Folders.Applications) && Directory.GetFiles(Folders.Applications).Length > 0);
    }
}
