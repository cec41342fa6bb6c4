using System.Globalization;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The info panel: name, team, avatar, tricks won, the three markers and the typing mark.</summary>
public sealed partial class Player
{
    /// <summary>The avatar value of a computer-controlled seat.</summary>
    public const string OfflineAvatar = "offline";

    public void SetPlayerInfosActive(bool active) => PlayerInfos?.SetActive(active);

    /// <summary>The turn marker; on the master client the turn of a computer-controlled seat starts its move.</summary>
    public void SetMyTurnActive(bool active)
    {
        infoMyTurn?.SetActive(active);
        handTurnMark?.SetActive(active);
        if (!active || !isOfflinePlayer || gameControll == null || gameControll.gameChoosing || !IsMine) return;
        if (cardsController == null || !cardsController.HasAnnouncements) return;
        if (offlineKnowsCounter != -1 && gameControll.currentRound >= offlineKnowsCounter) offlineKnows = true;
        OnComputerTurn();
    }

    /// <summary>The computer-controlled seat whose turn it is moves (its own raise check first).</summary>
    partial void OnComputerTurn();

    public void SetPlayerInfoCurrentNumberActive(bool active) => InfoCurrentNumber?.SetActive(active);

    public void SetPlayerInfoCurrentColorActive(bool active) => InfoCurrentColor?.SetActive(active);

    public void SetPlayerWon()
    {
        playerWon++;
        ShowPlayerWon();
    }

    public void ResetPlayerWon()
    {
        playerWon = 0;
        ShowPlayerWon();
    }

    private void ShowPlayerWon()
    {
        if (Txt_PlayerWon != null) Txt_PlayerWon.text = playerWon.ToString(CultureInfo.InvariantCulture);
    }

    public void SetTeamNr(int teamNr)
    {
        myTeamNr = teamNr;
        if (Txt_InfoTeam != null) Txt_InfoTeam.text = "Team " + teamNr;
    }

    /// <summary>Shows the name; the seat's owner announces it once to the points dashboard of everyone.</summary>
    public void SetPlayerName(string playerName)
    {
        myPlayerName = playerName;
        if (Txt_InfoPlayername != null) Txt_InfoPlayername.text = Platform.UI.RichText.Escape(playerName);
        if (!IsMine || teamNameAlreadySet) return;
        if (gameControll?.GetComponent<NetworkView>() is not { } controller)
        {
            Device.Log.Warning($"Seat {SeatNumber}: no match controller to announce the name to");
            return;
        }
        controller.RPC("RPC_PointsDashboard_SetTeamPlayerName", myTeamNr, myPlayerName);
        teamNameAlreadySet = true;
    }

    /// <summary>Tells everyone which avatar this seat shows: the computer's, or the owner's chosen one.</summary>
    public void SetAvatar()
    {
        if (Device.FindWithTag(GameControll.Tag) == null || View is not { } view) return;
        // A seat the computer took over from a human keeps the face the others know it by.
        if (isOfflinePlayer && initialized) return;
        string avatar = isOfflinePlayer ? OfflineAvatar
            : Owner?.CustomProperties.GetValueOrDefault(SeatProperties.Avatar) as string ?? gameControll?.controllerUI?.DefaultAvatarName ?? "";
        view.RPC("RPC_SetAvatar", avatar);
    }

    /// <summary>Message handler on every copy: the computer's avatar for "offline", else the avatar of that name (or the first).</summary>
    [RemoteCall]
    public void RPC_SetAvatar(string _prop_avatar)
    {
        if (imageAvatar == null || gameControll?.controllerUI is not { } messages) return;
        imageAvatar.sprite = _prop_avatar == OfflineAvatar ? messages.spriteAvatarBot : messages.AvatarNamed(_prop_avatar);
    }

    public void SetInfoIsWritingActive(bool active)
    {
        if (active) PlaceWritingMark();
        Txt_InfoIsWriting?.gameObject.SetActive(active);
    }

    private const float WritingMarkGap = 12;

    /// <summary>The typing mark sits under the info panel, or over it where under would leave the screen (the own seat
    /// at the bottom edge) or reach into the seat's hand (a side seat whose hand lies below its panel).</summary>
    private void PlaceWritingMark()
    {
        if (Txt_InfoIsWriting == null || PlayerInfos == null) return;
        var mark = Txt_InfoIsWriting.gameObject.Rect;
        mark.AnchoredPosition = mark.AnchoredPosition with { Y = PlayerInfos.Rect.Size.Y + WritingMarkGap };
        var under = mark.WorldBounds;
        bool offScreen = under.Bottom > Device.Frame.AreaOf(CanvasArea.Scene).Bottom;
        bool onHand = handTurnMark != null && handTurnMark.Rect.WorldBounds.Overlaps(under);
        if (offScreen || onHand) mark.AnchoredPosition = mark.AnchoredPosition with { Y = -mark.Size.Y - WritingMarkGap };
    }

    /// <summary>A tap on the info panel opens the player-info dashboard for this seat.</summary>
    public void ShowDashboardPlayerInfo()
    {
        int? seatNr = isOfflinePlayer ? myPlayerNr : Owner is { } owner ? SeatPropertyOf(owner) : null;
        if (seatNr is not { } nr) return;
        gameControll?.controllerUI?.dasboardplayerinfo?.ShowDashboardPlayerInfo(nr);
    }
}
