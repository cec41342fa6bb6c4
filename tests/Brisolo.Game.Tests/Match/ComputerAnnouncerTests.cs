using Brisolo.Game.Match;
using Brisolo.Game.Tests.Leaving;

namespace Brisolo.Game.Tests.Match;

/// <summary>Two humans and two computer-controlled seats at four seats, on a real loopback server. Only the master client
/// holds the computer seats' hands, so it must choose their announcements, whichever device a human plays on.</summary>
public class ComputerAnnouncerTests
{
    public static TheoryData<string, bool, int, int> Tables => new()
    {
        // case, Blindwatten, the master client's seat, the other human's seat; game round 1: seat 1 announces the
        // Schlag, seat 4 the colour, seat 3 cuts
        { "the other device's human announces the Schlag, the computer answers with the colour", false, 3, 1 },
        { "the same in Blindwatten", true, 3, 1 },
        { "Blindwatten: the other device's human announces the colour first, the computer answers with the Schlag", true, 2, 4 },
        { "both announcers are computers and the other device's human cut", true, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public async Task A_computer_announces_from_its_own_hand(string _, bool blind, int masterSeat, int otherSeat)
    {
        await using var table = await MixedTable.StartAsync(new MatchSettings { NumberPlayers = 4, IsBlindWatten = blind }, masterSeat, otherSeat);
        foreach (var device in table.Humans.Values) MixedTable.Bot(device).exchangeChance = 0;
        var (master, other) = (MixedTable.MatchOf(table.Humans[masterSeat]), MixedTable.MatchOf(table.Humans[otherSeat]));
        table.Until(() => master.Deck!.HasAnnouncements && other.Deck!.HasAnnouncements, "both copies have both announcements", 30);

        var brain = master.SC_GameControllOffline!;
        foreach (var (seatNr, schlag) in new[] { (master.currentNumberPlayerNr, true), (master.currentColorPlayerNr, false) })
        {
            var seat = master.SeatOf(seatNr)!;
            if (!seat.isOfflinePlayer) continue;
            int chosen = brain.AnnouncementCard(seat, schlag)!.CardId;
            Assert.Contains(chosen, seat.HandCards().Select(c => c.cardId));
            Assert.Equal(chosen, schlag ? master.Deck!.currNumberCardId : master.Deck!.currColorCardId);
            // The card is the announcer's: the other device hears the value (in Blindwatten only when it announced too),
            // and the card only when it is the other announcer in Blindwatten, as the table shows both announced cards.
            var card = CardIds.Nichts == chosen ? chosen : Brisolo.Protocol.Match.MatchCalls.Hidden;
            bool otherAnnounces = other.IsAnnouncer(otherSeat);
            int heardCard = blind && otherAnnounces ? chosen : card;
            int value = schlag ? master.Deck!.cardCurrNumber : master.Deck!.cardCurrColor;
            int heardValue = blind && !otherAnnounces ? Brisolo.Protocol.Match.MatchCalls.Hidden : value;
            Assert.Equal((heardValue, heardCard), schlag ? (other.Deck!.cardCurrNumber, other.Deck.currNumberCardId) : (other.Deck!.cardCurrColor, other.Deck.currColorCardId));
        }
        foreach (var device in table.Humans.Values)
            Assert.DoesNotContain(device.Log.Recent, l => l.Contains("No announcement for computer-controlled seat") || l.Contains(" refused on "));
    }
}
