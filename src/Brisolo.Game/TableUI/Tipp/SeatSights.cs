using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.TableUI.Tipp;

/// <summary>
/// The running game round as this device heard it, from the match's moments: the hands as dealt, the announcement,
/// a switch of announcers and every card played in order. It hands out one seat's view of it at a time, and that view
/// holds only what the seat may know, so the stronger computer and the Tipp never see a hidden hand. It sits on a root
/// object of the table scene, where the match's moments reach it.
/// </summary>
public sealed class SeatSights : Component, IMatchObserver
{
    public const string Tag = "SeatSights";
    private readonly int[]?[] hands = new int[]?[5];
    private readonly List<(int Seat, int CardId)> played = [];
    private int schlag = CardIds.None, trumpf = CardIds.None;
    private bool switched;

    public static void Attach(Device device)
    {
        var holder = device.CreateObject(Tag);
        holder.Tag = Tag;
        holder.AddComponent<SeatSights>();
    }

    /// <summary>Cards played so far in the game round.</summary>
    public int PlayedCount => played.Count;

    public static SeatSights? Of(Device device) => device.FindWithTag(Tag)?.GetComponent<SeatSights>();

    public void Observe(GameControll match, MatchMoment moment)
    {
        switch (moment)
        {
            // A hand dealt again means a new deal (better cards, or a void game round dealt anew).
            case HandDealt h when h.Seat is >= 1 and <= 4:
                if (hands[h.Seat] != null) NewDeal();
                hands[h.Seat] = h.CardIds;
                break;
            case Announced { IsSchlag: true } a: schlag = a.Value; break;
            case Announced a: trumpf = a.Value; break;
            case ExchangeAccepted { Kind: Exchange.Schlagtausch }: switched = true; break;
            case CardPlayed c: played.Add((c.Seat, c.CardId)); break;
            case GameRoundScored or GameRoundVoid: NewDeal(); break;
        }
    }

    /// <summary>What <paramref name="seat"/> has seen of the game round, or null before its hand is dealt.</summary>
    public SeatSight? SightOf(GameControll match, int seat)
    {
        if (seat is < 1 or > 4 || hands[seat] is not { } hand) return null;
        var rules = new MatchRules(match.is_blindwatten, match.playerNr, match.maxPoints, match.weli_has_gueten,
            match.setting_PointsIfNot4, match.setting_BeiGutenZugeben, match.weli_is_trumpf, match.setting_canChooseNothing);
        var sight = new SeatSight(rules, seat);
        sight.Dealt(new Roles(match.currentNumberPlayerNr, match.currentColorPlayerNr, match.currentLastCardPlayerNr), switched, hand);
        sight.Announced(schlag, trumpf);
        foreach (var (s, card) in played) sight.Played(s, card);
        sight.Turn = match.currentPlayerNr;
        return sight;
    }

    private void NewDeal()
    {
        Array.Clear(hands);
        played.Clear();
        schlag = trumpf = CardIds.None;
        switched = false;
    }
}
