using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Game.Scenes;
using Brisolo.Game.Sound;
using Brisolo.Game.Tests.Leaving;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Services;

namespace Brisolo.Game.Tests.Sound;

/// <summary>What the players hear of a match: two humans on a real loopback server, one in each team, with two
/// computer-controlled seats, every seat raising whenever it may.</summary>
public class MatchSoundsTests
{
    /// <summary>The device's loudspeaker as a recorder, and beside it a log of the match's moments, each with its frame.</summary>
    private sealed class Earwitness : Component, IMatchObserver, ISoundOutput
    {
        public List<(long Frame, MatchMoment Moment)> Moments { get; } = [];
        public List<(long Frame, string Clip)> Heard { get; } = [];

        public void Observe(GameControll match, MatchMoment moment) => Moments.Add((Device.Time.FrameCount, moment));
        public void Play(SoundClip clip, float volume) => Heard.Add((Device.Time.FrameCount, clip.Name));

        public static Earwitness On(Device device) => device.Build(() =>
        {
            var holder = device.CreateObject(nameof(Earwitness));
            device.DontDestroyOnLoad(holder);
            var witness = holder.AddComponent<Earwitness>();
            device.Sound.Output = witness;
            return witness;
        });

        public long[] FramesOf<T>(Func<T, bool>? which = null) where T : MatchMoment =>
            Moments.Where(m => m.Moment is T t && (which == null || which(t))).Select(m => m.Frame).ToArray();

        public long[] FramesHeard(string clip) => Heard.Where(h => h.Clip == clip).Select(h => h.Frame).ToArray();

        /// <summary>The frames where a run of moments of one kind begins (the hands of a deal, the seats asked for a raise).</summary>
        public long[] FirstOfEach<T>(Func<MatchMoment, bool> ends) where T : MatchMoment
        {
            var frames = new List<long>();
            bool open = false;
            foreach (var (frame, moment) in Moments)
            {
                if (moment is T && !open) frames.Add(frame);
                if (moment is T) open = true;
                else if (ends(moment)) open = false;
            }
            return frames.ToArray();
        }
    }

    [Fact]
    public async Task Every_seat_hears_the_deals_cards_tricks_and_raises_as_they_happen_and_its_own_team_win_or_lose()
    {
        // The ears are there before the match begins, so they hear its first deal from its first hand on.
        var witnesses = new Dictionary<Device, Earwitness>();
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4, SettingPointsMax = 11 },
            device => witnesses[device] = Earwitness.On(device), 1, 2);
        var ears = table.Humans.ToDictionary(h => h.Key, h => witnesses[h.Value]);
        foreach (var device in table.Humans.Values) MixedTable.Bot(device).raiseOften = true;

        table.Until(() => table.Humans.Values.All(d => new GameSceneView(d).GameWon), "the match is won");

        int winners = MixedTable.MatchOf(table.Humans[1]).TeamTotal(1) >= 11 ? 1 : 2;
        foreach (var (seat, ear) in ears)
        {
            // A sound plays once a frame however often it is asked for (messages held up on the way arrive together).
            Assert.Equal(ear.FramesOf<CardPlayed>().Distinct(), ear.FramesHeard("card"));
            Assert.Equal(ear.FramesOf<TrickWon>().Distinct(), ear.FramesHeard("trick"));
            // Each seat's hand comes in a message of its own; a deal sounds once, when the first hand comes.
            Assert.Equal(ear.FirstOfEach<HandDealt>(_ => true).Distinct(), ear.FramesHeard("deal"));
            // Every seat of the asked team is asked; a raise sounds once, until it is answered or the game round ends.
            Assert.Equal(ear.FirstOfEach<RaiseAsked>(m => m is RaiseHeld or RaiseRefused or GameRoundScored or GameRoundVoid).Distinct(), ear.FramesHeard("raise"));
            Assert.NotEmpty(ear.FramesHeard("raise"));
            Assert.True(ear.FramesHeard("deal").Length >= 2, "more than one game round was dealt");
            Assert.Equal(ear.FramesOf<MatchWon>(), ear.FramesHeard(SeatRules.TeamOf(seat) == winners ? "won" : "lost"));
            Assert.Empty(ear.FramesHeard(SeatRules.TeamOf(seat) == winners ? "lost" : "won"));
            Assert.Single(ear.FramesOf<MatchWon>());
        }
    }

    [Fact]
    public void A_match_left_half_way_does_not_silence_the_first_deal_and_raise_of_the_next()
    {
        using var device = new Device();
        var sounds = MatchSounds.Attach(device);
        var ear = Earwitness.On(device);
        var matches = device.Build(() => Enumerable.Range(1, 3).Select(i => device.CreateObject($"Match{i}").AddComponent<GameControll>()).ToArray());

        // The first match is left with a raise unanswered, the second while its deal was still coming in.
        sounds.Observe(matches[0], new HandDealt(1, [0, 1, 2, 3, 4]));
        sounds.Observe(matches[0], new RaiseAsked(1, "Sepp"));
        device.Tick(0.1);
        sounds.Observe(matches[1], new HandDealt(1, [0, 1, 2, 3, 4]));
        device.Tick(0.1);
        sounds.Observe(matches[2], new HandDealt(1, [5, 6, 7, 8, 9]));
        sounds.Observe(matches[2], new RaiseAsked(2, "Resi"));

        Assert.Equal(["deal", "raise", "deal", "deal", "raise"], ear.Heard.Select(h => h.Clip));
    }
}
