using System.Text;
using Brisolo.Game.Cards;
using Brisolo.Game.Lobby;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Protocol.Match;

namespace Brisolo.Game.Records;

/// <summary>
/// Writes a record of every match this device plays or watches into its <see cref="RecordStore"/>: one JSON line per
/// moment, written as it happens, so a match that breaks off still leaves what was played. A failed write is logged
/// and ends only the record, never the match.
/// </summary>
public sealed class MatchRecordWriter : Component, IMatchObserver
{
    public const string ObjectName = "MatchRecords";

    public RecordStore? Store;
    private GameControll? recorded;
    private StreamWriter? file;
    /// <summary>The hands of the deal under way that this device holds, and how many seats were dealt so far.</summary>
    private readonly Dictionary<int, IReadOnlyList<string>> hands = [];
    private int seatsDealt;
    private string? cut;
    /// <summary>Deals written that the room has not shown yet, and whether the match is over: its last game round is
    /// shown a moment after its end, and the record closes once it is.</summary>
    private int dealsNotShown;
    private bool matchOver;
    private readonly List<RecordLine> afterDeal = [];
    private bool raiseOpen;

    /// <summary>Puts a writer onto the device, for every match from now on.</summary>
    public static MatchRecordWriter Attach(Device device, RecordStore store) => device.Build(() =>
    {
        var holder = device.CreateObject(ObjectName);
        device.DontDestroyOnLoad(holder);
        var writer = holder.AddComponent<MatchRecordWriter>();
        writer.Store = store;
        // The lines' serialisers are built now, beside the first screen, not in the frame that deals the first cards.
        _ = Task.Run(() =>
        {
            try { RecordJson.WarmUp(); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { device.Log.Warning($"Match record lines not prepared ahead: {e.Message}"); }
        });
        return writer;
    });

    /// <summary>Where the device's records are: its writer's store, else the store in its data folder, else none.</summary>
    public static RecordStore? StoreOf(Device device) =>
        device.Roots.Select(r => r.GetComponent<MatchRecordWriter>()).OfType<MatchRecordWriter>().FirstOrDefault()?.Store
        ?? (device.Options.DataFolder is { } data ? RecordStore.InDataFolder(data) : null);

    public void Observe(GameControll match, MatchMoment moment)
    {
        if (match != recorded) Begin(match);
        if (file == null) return;
        if (moment is CutSeen seen)
        {
            cut = CardNames.Of(seen.CardId);
            return;
        }
        if (moment is HandDealt hand)
        {
            // Another seat's hand reaches this device as five unknown cards; the game round's end shows it.
            if (hand.CardIds.All(c => c >= 0)) hands[hand.Seat] = hand.CardIds.Select(CardNames.Of).ToList();
            if (++seatsDealt >= match.playerNr) WriteDeal(match);
            return;
        }
        if (moment is DealShown shown)
        {
            Write(ShownOf(match, shown));
            if (--dealsNotShown <= 0 && matchOver) End();
            return;
        }
        if (LineOf(match, moment) is not { } line) return;
        // A computer announcer may announce as soon as its own hand is there, before the later seats' hands: its
        // announcement follows the deal. Play or a result cannot come before the whole deal; if one does, a hand was lost
        // on the way and the deal is written with the hands that came.
        if (seatsDealt > 0 && moment is Announced or ExchangeAsked or ExchangeAccepted) afterDeal.Add(line);
        else
        {
            if (seatsDealt > 0) WriteDeal(match);
            Write(line);
        }
        if (moment is not MatchWon) return;
        matchOver = true;
        if (dealsNotShown <= 0) End();
    }

    private RecordLine? LineOf(GameControll m, MatchMoment moment)
    {
        int round = m.currentGameRound;
        switch (moment)
        {
            case Announced { Value: CardIds.None } a: return new WithdrawLine(round, a.Seat, a.IsSchlag ? "schlag" : "farbe");
            case Announced { IsSchlag: true } a: return new SchlagLine(round, a.Seat, a.Value, AnnouncedCard(a));
            case Announced a: return new FarbeLine(round, a.Seat, a.Value, CardNames.ColorName(a.Value), AnnouncedCard(a));
            case ExchangeAsked e: return new ExchangeAskedLine(round, KindName(e.Kind), e.AskedSeat);
            case ExchangeAccepted e: return new ExchangeAcceptedLine(round, KindName(e.Kind), m.currentNumberPlayerNr, m.currentColorPlayerNr);
            // Every seat of the asked team is asked; the raise is one.
            case RaiseAsked when raiseOpen: return null;
            case RaiseAsked r:
                raiseOpen = true;
                return new BietenLine(round, 3 - SeatRules.TeamOf(r.AskedSeat), r.Raiser, m.currentPoints + 1);
            case RaiseHeld:
                raiseOpen = false;
                return new HaltenLine(round, m.currentPoints);
            case RaiseRefused r:
                raiseOpen = false;
                return new GehenLine(round, r.RaisingTeam);
            case Records.EsGehenDie4: return new EsGehenDie4Line(round, m.currentPoints);
            case CardPlayed c: return new CardLine(round, m.currentRound, c.Seat, CardNames.Of(c.CardId));
            case TrickWon t: return new TrickLine(round, m.currentRound, t.Winner, SeatRules.TeamOf(t.Winner));
            case GameRoundScored s:
                raiseOpen = false;
                return new ResultLine(round, s.Team, s.Points, s.RaiseRefused, Totals(m));
            case GameRoundVoid:
                raiseOpen = false;
                return new VoidLine(round);
            case SeatTakenOver t: return new SeatLine(t.Seat, m.SeatOf(t.Seat)?.myPlayerName ?? "", Computer: true);
            case SeatReturned r: return new SeatLine(r.Seat, m.SeatOf(r.Seat)?.myPlayerName ?? "", Computer: false);
            case MatchWon w: return new EndLine(w.Team, Totals(m));
            default: return null;
        }
    }

    private static int[] Totals(GameControll m) => [m.TeamTotal(1), m.TeamTotal(2)];

    /// <summary>The card an announcement was made with, or null where the room kept it from this device.</summary>
    private static string? AnnouncedCard(Announced a) => a.CardId == MatchCalls.Hidden ? null : CardNames.Of(a.CardId);

    private static string KindName(Exchange kind) => kind == Exchange.Schlagtausch ? "schlagtausch" : "schoenere";

    private void WriteDeal(GameControll m)
    {
        Write(new DealLine(m.currentGameRound, m.currentNumberPlayerNr, m.currentColorPlayerNr, m.currentLastCardPlayerNr,
            cut, new SortedDictionary<int, IReadOnlyList<string>>(hands)));
        dealsNotShown++;
        hands.Clear();
        seatsDealt = 0;
        cut = null;
        foreach (var line in afterDeal) Write(line);
        afterDeal.Clear();
    }

    /// <summary>Seat s held deck positions 5(s−1) … 5s−1; the deck's last card is the bottom card, the one the cutter saw.</summary>
    private static ShownLine ShownOf(GameControll m, DealShown shown)
    {
        var names = shown.Deck.Select(CardNames.Of).ToList();
        var dealt = new SortedDictionary<int, IReadOnlyList<string>>();
        for (int seat = 1; seat <= m.playerNr && DeckOrder.HasHandFor(seat); seat++)
            dealt[seat] = names.Skip(DeckOrder.FirstPositionOf(seat)).Take(CardIds.HandSize).ToList();
        return new ShownLine(shown.GameRound, names[^1], names, dealt);
    }

    /// <summary>A new match: the previous record is closed and a new one begins with the match's settings and seats.</summary>
    private void Begin(GameControll match)
    {
        End();
        recorded = match;
        raiseOpen = false;
        if (Store == null) return;
        var begun = DateTimeOffset.Now;
        try { file = new StreamWriter(Store.Create(begun, Device.Name, Device.Log), new UTF8Encoding(false)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Device.Log.Warning($"No match record in {Store.Folder}: {e.Message}");
            return;
        }
        Write(new MatchLine(MatchLine.CurrentFormat, NetConnect.GameVersion, begun, Device.Options.Seed, SettingsOf(match),
            match.TableSeats().OrderBy(s => s.SeatNumber)
                .Select(s => new RecordSeat(s.SeatNumber, s.isOfflinePlayer ? s.myPlayerName : s.Owner?.NickName ?? s.myPlayerName, s.isOfflinePlayer))
                .ToList()));
    }

    private static RecordSettings SettingsOf(GameControll m) => new(m.is_blindwatten, m.playerNr, m.maxPoints, m.weli_has_gueten,
        m.setting_PointsIfNot4, m.setting_BeiGutenZugeben, m.weli_is_trumpf, m.setting_canChooseNothing);

    private void Write(RecordLine line)
    {
        if (file == null) return;
        try { file.WriteLine(line.ToJson()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Device.Log.Warning($"The match record stops here, it cannot be written: {e.Message}");
            End();
        }
    }

    private void End()
    {
        hands.Clear();
        afterDeal.Clear();
        seatsDealt = 0;
        cut = null;
        dealsNotShown = 0;
        matchOver = false;
        if (file == null) return;
        try { file.Dispose(); }
        catch (IOException e) { Device.Log.Warning($"The match record was not closed cleanly: {e.Message}"); }
        file = null;
    }

    protected override void OnDestroy() => End();
}
