using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brisolo.Game.Records;

/// <summary>One line of a match record; "type" tells which. The README describes every line for other programs.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "type")]
[JsonDerivedType(typeof(MatchLine), "match")]
[JsonDerivedType(typeof(DealLine), "deal")]
[JsonDerivedType(typeof(ShownLine), "shown")]
[JsonDerivedType(typeof(SchlagLine), "schlag")]
[JsonDerivedType(typeof(FarbeLine), "farbe")]
[JsonDerivedType(typeof(WithdrawLine), "withdraw")]
[JsonDerivedType(typeof(ExchangeAskedLine), "exchangeAsked")]
[JsonDerivedType(typeof(ExchangeAcceptedLine), "exchangeAccepted")]
[JsonDerivedType(typeof(BietenLine), "bieten")]
[JsonDerivedType(typeof(HaltenLine), "halten")]
[JsonDerivedType(typeof(GehenLine), "gehen")]
[JsonDerivedType(typeof(EsGehenDie4Line), "esGehenDie4")]
[JsonDerivedType(typeof(CardLine), "card")]
[JsonDerivedType(typeof(TrickLine), "trick")]
[JsonDerivedType(typeof(ResultLine), "result")]
[JsonDerivedType(typeof(VoidLine), "void")]
[JsonDerivedType(typeof(SeatLine), "seat")]
[JsonDerivedType(typeof(EndLine), "end")]
public abstract record RecordLine
{
    public string ToJson() => JsonSerializer.Serialize(this, RecordJson.Default.RecordLine);

    public static RecordLine? FromJson(string text) => JsonSerializer.Deserialize(text, RecordJson.Default.RecordLine);
}

/// <summary>
/// camelCase names; another program may put "type" anywhere in the object. Made at build time: serialising by
/// reflection spent tens of milliseconds on a match's first line, in the frame that deals the first cards.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, AllowOutOfOrderMetadataProperties = true)]
[JsonSerializable(typeof(RecordLine))]
internal sealed partial class RecordJson : JsonSerializerContext
{
    /// <summary>
    /// Writes one empty line of every kind, then a header and a deal filled as the writer fills them: the serialisers of
    /// all lines exist afterwards, and so does the code that walks their collections (the deal's sorted hands took a
    /// few milliseconds of the frame that deals the first cards).
    /// </summary>
    public static void WarmUp()
    {
        foreach (var kind in typeof(RecordLine).GetCustomAttributes<JsonDerivedTypeAttribute>())
            JsonSerializer.Serialize((RecordLine)RuntimeHelpers.GetUninitializedObject(kind.DerivedType), Default.RecordLine);
        // Inside the context the lines' type names stand for its own properties.
        var settings = new global::Brisolo.Game.Records.RecordSettings(false, 4, 15, false, 3, true, false, true);
        var seats = new List<global::Brisolo.Game.Records.RecordSeat> { new(1, "", false) };
        JsonSerializer.Serialize(new global::Brisolo.Game.Records.MatchLine(1, "", global::System.DateTimeOffset.UnixEpoch, 1, settings, seats), Default.RecordLine);
        var hands = new SortedDictionary<int, IReadOnlyList<string>> { [1] = new List<string> { "" } };
        JsonSerializer.Serialize(new global::Brisolo.Game.Records.DealLine(1, 1, 2, 3, "", hands), Default.RecordLine);
    }
}

/// <summary>A line that belongs to one game round.</summary>
public abstract record RoundLine(int GameRound) : RecordLine;

public sealed record RecordSettings(bool IsBlindWatten, int NumberPlayers, int SettingPointsMax, bool WeliHasGueten,
    int PointsIfNot4, bool BeiGutenZugeben, bool WeliIsTrumpf, bool CanChooseNothing);

public sealed record RecordSeat(int Seat, string Name, bool Computer);

/// <summary>The first line: what the match was played with.</summary>
public sealed record MatchLine(int Format, string App, DateTimeOffset Date, int? Seed, RecordSettings Settings, IReadOnlyList<RecordSeat> Seats) : RecordLine
{
    /// <summary>2: the room deals, so a deal line holds the hands its device held and a shown line follows each game round.</summary>
    public const int CurrentFormat = 2;
}

/// <summary>A deal, with the roles of the game round and the hands the writing device held (its own; the master client's
/// also the computer seats'); <paramref name="Cut"/> only from the cutter's device. A Schönere deals again within the same
/// game round. <see cref="RecordReader"/> completes the hands from the game round's <see cref="ShownLine"/>.</summary>
public sealed record DealLine(int GameRound, int SchlagSeat, int FarbeSeat, int Cutter, string? Cut,
    IReadOnlyDictionary<int, IReadOnlyList<string>> Hands) : RoundLine(GameRound);

/// <summary>A deal of a game round that is over, as the room showed it to every device: the deck (position 0 dealt
/// first), the bottom card and every seat's hand. One per deal of the game round, in the order of its deal lines.</summary>
public sealed record ShownLine(int GameRound, string Cut, IReadOnlyList<string> Deck, IReadOnlyDictionary<int, IReadOnlyList<string>> Hands)
    : RoundLine(GameRound);

/// <summary>Number 6..14, or 15 with card "nichts"; the card is null where the room kept it from the writing device.</summary>
public sealed record SchlagLine(int GameRound, int Seat, int Number, string? Card) : RoundLine(GameRound);

/// <summary>Colour 0..3, or 4 with card "nichts"; the Weli announces its own colour, schell. The card is null where the
/// room kept it from the writing device.</summary>
public sealed record FarbeLine(int GameRound, int Seat, int Color, string ColorName, string? Card) : RoundLine(GameRound);

/// <summary>A Blindwatten announcer took back his "schlag" or "farbe".</summary>
public sealed record WithdrawLine(int GameRound, int Seat, string What) : RoundLine(GameRound);

/// <summary>Kind "schlagtausch" or "schoenere"; an asked exchange without an accepted line was refused.</summary>
public sealed record ExchangeAskedLine(int GameRound, string Kind, int Seat) : RoundLine(GameRound);

/// <summary>The roles after it: a Schlagtausch swaps the announcers and voids what they announced.</summary>
public sealed record ExchangeAcceptedLine(int GameRound, string Kind, int SchlagSeat, int FarbeSeat) : RoundLine(GameRound);

/// <summary>A raise by <paramref name="Team"/>: held, the stake becomes <paramref name="Stake"/>.</summary>
public sealed record BietenLine(int GameRound, int Team, string By, int Stake) : RoundLine(GameRound);

public sealed record HaltenLine(int GameRound, int Stake) : RoundLine(GameRound);

/// <summary>The raise was refused: the raising team scores (see the result line) and the game round ends.</summary>
public sealed record GehenLine(int GameRound, int Team) : RoundLine(GameRound);

public sealed record EsGehenDie4Line(int GameRound, int Stake) : RoundLine(GameRound);

public sealed record CardLine(int GameRound, int Trick, int Seat, string Card) : RoundLine(GameRound);

public sealed record TrickLine(int GameRound, int Trick, int Winner, int Team) : RoundLine(GameRound);

public sealed record ResultLine(int GameRound, int Team, int Points, bool Refused, int[] Totals) : RoundLine(GameRound);

/// <summary>The game round ends unscored: a seat was taken over and it is dealt again with the same roles.</summary>
public sealed record VoidLine(int GameRound) : RoundLine(GameRound);

/// <summary>From now on the computer plays the seat.</summary>
public sealed record SeatLine(int Seat, string Name, bool Computer) : RecordLine;

public sealed record EndLine(int Winner, int[] Totals) : RecordLine;
