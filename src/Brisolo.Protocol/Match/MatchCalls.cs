using System.Globalization;

namespace Brisolo.Protocol.Match;

/// <summary>
/// The match messages of the "Game" scene as the room service sees them: remote calls by method name on the match
/// controller's object or on a seat's object. The room follows a match from these names alone; it deals, hands each
/// hand to the device that holds its seat, and refuses what a device has no right to send. Arguments are those of the
/// handlers of the same name on the devices.
/// </summary>
public static class MatchCalls
{
    /// <summary>The match controller's template: its creation by the master client starts a match.</summary>
    public const string ControllerTemplate = "Prefabs/Controller";

    /// <summary>The template of every seat object.</summary>
    public const string SeatTemplate = "Prefabs/Player";

    /// <summary>The actor number a call carries when the room itself sent it (a hand, the cut card, a winner).</summary>
    public const int FromRoom = Rooms.RpcEvent.FromRoom;

    /// <summary>
    /// An announcement a device may not know yet: made, its value withheld (in Blindwatten everyone but the announcers
    /// learns the Schlag and the trump colour at the end of the game round).
    /// </summary>
    public const int Hidden = -2;

    /// <summary>A card id or announcement that is none.</summary>
    public const int None = -1;

    // Requests to the room: they run on no device and reach nobody else.

    /// <summary>The cutter's device cuts: the room answers it alone with <see cref="ShowCutCard"/>.</summary>
    public const string Cut = "RPC_Cut";

    /// <summary>The cutter's device has cut: the room deals (<see cref="InitializeCards"/>).</summary>
    public const string Deal = "RPC_Deal";

    // Sent by the room only.

    /// <summary>(card id): the bottom card of the deck, to the cutter's device alone.</summary>
    public const string ShowCutCard = "RPC_ShowCutCard";

    /// <summary>(seat, card 0..4): the seat's hand to the device that holds the seat, −1 five times to every other.</summary>
    public const string InitializeCards = "RPC_InitializeCards";

    /// <summary>(seat, card 0..4): the cards still in a seat's hand, to a device that has just come to hold the seat;
    /// −1 for a slot already played.</summary>
    public const string TakeHand = "RPC_TakeHand";

    /// <summary>(seat): the winner of the trick whose last card follows, for the devices that do not know the announcement.</summary>
    public const string TrickWinner = "RPC_TrickWinner";

    /// <summary>(number, its card, colour, its card): the announcement to a device that only heard it was made; −1 for a
    /// part not made yet.</summary>
    public const string ShowAnnouncement = "RPC_ShowAnnouncement";

    /// <summary>(game round, deck): a deal of the game round that just ended, every card in deck order (see <see cref="DeckText"/>).</summary>
    public const string ShowDeal = "RPC_ShowDeal";

    // On the match controller.

    public const string PreStartGame = "RPC_PreStartGame";
    public const string SetOfflinePlayerInfo = "RPC_SetOfflinePlayerInfo";
    public const string HideMessageDashboard = "RPC_HideMessageDashboard";
    public const string SetCurrNumber = "RPC_SetCurrNumber";
    public const string SetCurrColor = "RPC_SetCurrColor";
    public const string PlaceCard = "RPC_PlaceCard";
    public const string OnClickNextRound = "RPC_OnClickNextRound";
    public const string SetIsSwitchChoose = "RPC_SetIsSwitchChoose";
    public const string SwitchNumberAndColorPlayer = "RPC_SwitchNumberAndColorPlayer";
    public const string DoBetterCards = "RPC_DoBetterCards";
    public const string IncreaseCurrentPoints = "RPC_IncreaseCurrentPoints";
    public const string NextGameRoundBieten = "RPC_NextGameRoundBieten";
    public const string SetEsGehenDie4 = "RPC_SetEsGehenDie4";
    public const string SetCurrentPointsEsGehenDie4 = "RPC_SetCurrentPointsEsGehenDie4";
    public const string PrevGameRound = "RPC_PrevGameRound";
    public const string InitOfflinePlayer = "RPC_InitOfflinePlayer";
    public const string PointsDashboardSetTeamPlayerName = "RPC_PointsDashboard_SetTeamPlayerName";
    public const string SetPlayerInfoIsWritingActive = "RPC_SetPlayerInfoIsWritingActive";
    public const string ReturnSeat = "RPC_ReturnSeat";

    // On a seat.

    public const string AnnounceSeat = "RPC_AnnounceSeat";
    public const string DestroyCard = "RPC_DestroyCard";
    public const string SetAvatar = "RPC_SetAvatar";
    public const string SetGestrichen = "RPC_SetGestrichen";
    public const string SetCurrPoints4 = "RPC_SetCurrPoints4";
    public const string ShowSwitchDashboard = "RPC_ShowSwitchDashboard";
    public const string ShowBetterCardsDashboard = "RPC_ShowBetterCardsDashboard";
    public const string ShowMessageDashboard = "RPC_ShowMessageDashboard";
    public const string ShowMessageDashboardBieten = "RPC_ShowMessageDashboardBieten";
    public const string ShowDialogMessage = "RPC_ShowDialogMessage";
    public const string ShowDialogMessageDoNotBieten = "RPC_ShowDialogMessageDoNotBieten";
    public const string ShowChooseDashboard = "RPC_ShowChooseDashboard";
    public const string SetQuestionBietenActive = "RPC_SetQuestionBietenActive";
    public const string BietenShowQuestionNotBlind = "RPC_Bieten_ShowQuestionNotBlind";
    public const string SetButtonBietenIsAllowed = "RPC_SetButtonBietenIsAllowed";

    /// <summary>A deck as <see cref="ShowDeal"/> carries it: the card ids from position 0 to the bottom card, comma-separated.</summary>
    public static string DeckText(ReadOnlySpan<int> cards)
    {
        var parts = new string[cards.Length];
        for (int i = 0; i < cards.Length; i++) parts[i] = cards[i].ToString(CultureInfo.InvariantCulture);
        return string.Join(',', parts);
    }

    /// <summary>The card ids of a <see cref="DeckText"/>: 33 different ids 0..32, or false.</summary>
    public static bool TryParseDeck(string text, out int[] cards)
    {
        cards = [];
        var parts = text.Split(',');
        if (parts.Length != DeckSize) return false;
        var seen = new bool[DeckSize];
        var parsed = new int[DeckSize];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id >= DeckSize || seen[id]) return false;
            seen[id] = true;
            parsed[i] = id;
        }
        cards = parsed;
        return true;
    }

    private const int DeckSize = 33;
}

/// <summary>The room properties a match reads its eight settings from; a missing key keeps the rules' default.</summary>
public static class MatchSettingKeys
{
    public const string IsBlindWatten = "isBlindWatten";
    public const string WeliHasGueten = "weliHasGueten";
    public const string NumberPlayers = "numberPlayers";
    public const string PointsIfNot4 = "pointsIfNot4";
    public const string SettingPointsMax = "settingPointsMax";
    public const string BeiGutenZugeben = "beiGutenZugeben";
    public const string WeliIsTrumpf = "weliIsTrumpf";
    public const string CanChooseNothing = "canChooseNothing";
}
