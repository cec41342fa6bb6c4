namespace Brisolo.Rules.Computer;

/// <summary>What a computer-controlled seat knows when it is to play a card.</summary>
/// <param name="Playable">The cards it may play now, in hand order.</param>
/// <param name="Importance">Every card id of the deck, strongest first under the current announcement.</param>
/// <param name="Table">The cards of the current trick in placement order.</param>
/// <param name="WinningCard">The card that wins the trick so far, or null.</param>
/// <param name="WinnerTeam">Team of the seat that wins the trick so far (0 with an empty table).</param>
public sealed record PlaySituation(
    IReadOnlyList<KnownCard> Playable,
    IReadOnlyList<int> Importance,
    IReadOnlyList<KnownCard> Table,
    KnownCard? WinningCard,
    int WinnerTeam,
    int OwnTeam,
    CardRoles Roles,
    bool IsBlind,
    bool OfflineKnows,
    int GameRound);
