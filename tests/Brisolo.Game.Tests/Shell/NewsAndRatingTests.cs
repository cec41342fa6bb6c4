/*
 * Covers two things the start screen decides from stored preferences: whether news opens by itself
 * and whether the player is asked for a rating. The news tests put a news file into the server's
 * account folder and load the start scene again to stand for another start, with the device
 * keeping its preferences in between. The rating tests set the counter and the disabled mark
 * before the scene loads, because both are read as it starts.
 */
using Brisolo.Game.Scenes;
using Brisolo.Game.Shell;
using Brisolo.Game.Tests.Lobby;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Shell;

/// <summary>The news from the server's news file and the rating prompt's counters, across starts of the start screen.</summary>
public sealed class NewsAndRatingTests
{
    /// <summary>
    /// The answer is an id, a tilde and the text; a second tilde ends the text and the rest is not
    /// shown. The id must be a whole number, blanks around it are ignored, and the text may be
    /// empty. So " 12 ~Turnier am Samstag~intern, nicht zeigen" gives 12 and "Turnier am Samstag",
    /// while "7.5~Text" gives nothing.
    /// </summary>
    [Theory]
    [InlineData("7~Neue Karten!", 7, "Neue Karten!")]
    [InlineData(" 12 ~Turnier am Samstag~intern, nicht zeigen", 12, "Turnier am Samstag")]
    [InlineData("3~", 3, "")]
    [InlineData("x7~Text", null, null)]
    [InlineData("7.5~Text", null, null)]
    [InlineData("~Text", null, null)]
    [InlineData("Nur Text", null, null)]
    [InlineData("", null, null)]
    public void A_news_answer_reads_as_id_and_text_or_not_at_all(string answer, int? id, string? text)
    {
        var news = NewsItem.Parse(answer);
        Assert.Equal(id, news?.Id);
        Assert.Equal(text, news?.Text);
    }

    /// <summary>
    /// Looked up anew on each call, because loading the start scene again builds new screens.
    /// </summary>
    private static CanvasNews News(Device device) => LobbyTable.Hub(device)._newsCanvas!;
    private static bool Dot(Device device) => News(device).GO_ButtonDot!.activeSelf;

    private static void Restart(LobbyTable table, Device device)
    {
        device.Scenes.LoadScene(StartScene.Name);
        table.Run(1);
    }

    [Fact]
    public async Task New_news_opens_once_and_closing_it_marks_it_seen()
    {
        await using var table = await LobbyTable.StartAsync();
        // Written before the device opens, so the first start already finds it.
        File.WriteAllText(Path.Combine(table.AccountFolder, "news.txt"), "3~Das Turnier beginnt!~intern");
        var device = table.OpenAt(StartScene.Name);
        table.Until(() => News(device).IsShown, "new news opens by itself");
        Assert.True(Dot(device));
        Assert.Equal("Das Turnier beginnt!", News(device).TXT_newsText!.text);

        News(device).SetNewsDashboardActive(false);
        // Closing stores the id of the news, 3, which is why the next start neither opens it nor
        // marks the button.
        Assert.Equal(3, device.Preferences.GetInt(CanvasNews.SeenKey));
        Assert.False(Dot(device));

        Restart(table, device);
        Assert.False(News(device).IsShown);
        Assert.False(Dot(device));
    }

    [Fact]
    public async Task With_automatic_news_off_new_news_only_marks_the_button_until_the_next_start()
    {
        await using var table = await LobbyTable.StartAsync();
        File.WriteAllText(Path.Combine(table.AccountFolder, "news.txt"), "4~Neue Avatare");
        var device = table.OpenAt(StartScene.Name);
        // The presence of the key switches automatic news off, not its value: 0 is stored here,
        // the toggle is on, and turning it off removes the key.
        device.Preferences.SetInt(CanvasNews.NoAutomaticKey, 0);
        Restart(table, device);
        Assert.True(News(device).TGL_AutomaticNews!.isOn);
        table.Until(() => Dot(device), "the news button is marked");
        Assert.False(News(device).IsShown);
        // The id is stored although the news was never opened, so the mark lasts only until the
        // next start.
        Assert.Equal(4, device.Preferences.GetInt(CanvasNews.SeenKey));

        Restart(table, device);
        Assert.False(Dot(device));

        News(device).TGL_AutomaticNews!.isOn = false;
        Assert.False(device.Preferences.HasKey(CanvasNews.NoAutomaticKey));
    }

    [Fact]
    public void The_feedback_mail_encodes_spaces_as_percent_twenty()
    {
        Assert.Equal("mailto:team@brisolo.app?subject=Feedback%20-%20Brisolo%20App&body=", CanvasNews.FeedbackMail("team@brisolo.app"));
    }

    /// <summary>
    /// The counter falls by one with each start: 2 becomes 1 and nothing shows. A stored 1 or 0
    /// shows the prompt and draws a new count from 4 to 6; without a stored count one is drawn, but
    /// nothing shows. Once disabled, the counter stays as it is.
    /// </summary>
    [Theory]
    [InlineData(null, false, false, 4, 6)]
    [InlineData(1, false, true, 4, 6)]
    [InlineData(2, false, false, 1, 1)]
    [InlineData(0, false, true, 4, 6)]
    [InlineData(1, true, false, 1, 1)]
    public void The_rating_prompt_counts_starts(int? stored, bool disabled, bool shows, int lowAfter, int highAfter)
    {
        using var device = new Device(new DeviceOptions { Seed = 5 });
        BrisoloGame.Install(device);
        if (stored is { } s) device.Preferences.SetInt(RateMyGameCanvas.CounterKey, s);
        if (disabled) device.Preferences.SetInt(RateMyGameCanvas.DisabledKey, 1);
        device.Scenes.LoadScene(StartScene.Name);
        device.Tick(0.1);
        // The scene is built at the end of the first frame and starts in the second.
        device.Tick(0.1);

        var rate = LobbyTable.Hub(device)._rateCanvas!;
        Assert.Equal(shows, rate.IsShown);
        Assert.InRange(device.Preferences.GetInt(RateMyGameCanvas.CounterKey), lowAfter, highAfter);
    }

    [Fact]
    public void Rating_or_declining_ends_the_prompt_for_good_and_later_draws_a_new_count()
    {
        using var device = new Device(new DeviceOptions { Seed = 9, Settings = new Dictionary<string, string> { [CanvasNews.ProjectPageKey] = "https://brisolo.app" } });
        BrisoloGame.Install(device);
        device.Preferences.SetInt(RateMyGameCanvas.CounterKey, 1);
        device.Scenes.LoadScene(StartScene.Name);
        device.Tick(0.1);
        var rate = LobbyTable.Hub(device)._rateCanvas!;
        rate.OnClick_RemindMeLater();
        Assert.False(rate.IsShown);
        Assert.InRange(device.Preferences.GetInt(RateMyGameCanvas.CounterKey), 4, 6);

        // Rating sets the disabled mark and opens one page, which needs the project page given in
        // the device's settings.
        rate.OnClick_RateGame();
        Assert.Equal(1, device.Preferences.GetInt(RateMyGameCanvas.DisabledKey));
        Assert.Single(device.Shell.Opened);
    }
}
