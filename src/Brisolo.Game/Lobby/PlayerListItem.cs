using Brisolo.Game.Match;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;
using Brisolo.Platform.Net;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Lobby;

/// <summary>One seat of the room screen: free ("LEER", tappable; in a game against the computer the computer's seat) or
/// taken by a participant, whose name, avatar and region it shows; the own seat carries the control that gives it up.</summary>
public sealed class PlayerListItem : Component
{
    public static readonly Rgba FreeColor = new(0.9960784f, 0.6862745f, 0f);
    public static readonly Rgba OwnColor = new(0.5283019f, 0f, 0f);
    public static readonly Rgba OtherColor = new(0f, 0f, 0f);
    public static readonly Rgba ComputerColor = new(0.24f, 0.3f, 0.38f);
    public const string TextFree = "LEER";
    public const string TextComputer = "Computer";

    public NetPlayerListings? GO_PlayerListings;
    public Text? _text;
    public Text? _textRegion;
    public int playerNr;
    public int teamNr;
    /// <summary>This seat's colour in the chat, hexadecimal without "#".</summary>
    public string colorCode = "FEAF00";
    public Image? avatar;
    public Image? background;
    public GameObject? GO_ButtonUnsetPlayerInfo;
    public Text? Txt_TeamNr;
    public CurrentRoomCanvas? currentRoomCanvas;

    public NetPlayer? Player { get; private set; }
    public bool IsFree => Player == null;

    /// <summary>
    /// Sends playerNr as it stands at the tap, so SetPlayerNr must have given the seat its number
    /// before.
    /// </summary>
    public void OnClick_SetPlayerInfo() => GO_PlayerListings?.ClaimSeat(playerNr);

    public void OnClick_UnsetPlayerInfo() => GO_PlayerListings?.ReleaseSeat();

    public void SetPlayerInfo(NetPlayer player)
    {
        // Set before the check at the end, so that whatever reads IsFree there sees the seat as
        // taken.
        Player = player;
        if (_text != null) _text.text = RichText.Escape(player.NickName);
        if (background != null) background.color = player.IsLocal ? OwnColor : OtherColor;
        if (avatar != null) avatar.sprite = AvatarOf(player.CustomProperties.GetValueOrDefault(SeatProperties.Avatar) as string);
        // A region that is missing or not an int becomes null, which empties and hides the label
        // below.
        string? region = player.CustomProperties.GetValueOrDefault(SeatProperties.Region) is int index ? RegionNames.Of(index) : null;
        if (_textRegion != null)
        {
            _textRegion.text = region ?? "";
            _textRegion.gameObject.SetActive(region != null);
        }
        Disable();
        currentRoomCanvas?.CheckStartOfflineAllowed();
    }

    /// <summary>Free again. In a game against the computer a free seat is the computer's, and says so.</summary>
    public void UnsetPlayerInfo()
    {
        Player = null;
        bool computer = Device.Network.CurrentRoom is { } room && RoomCreation.IsOffline(room.CustomProperties);
        if (_text != null) _text.text = computer ? TextComputer : TextFree;
        if (background != null) background.color = computer ? ComputerColor : FreeColor;
        if (avatar != null) avatar.sprite = computer ? Device.Resources.LoadAll<Sprite>(GameResources.AvatarBotPicture).FirstOrDefault() : AvatarOf(null);
        _textRegion?.gameObject.SetActive(false);
        GO_ButtonUnsetPlayerInfo?.SetActive(false);
        Enable();
        currentRoomCanvas?.CheckStartOfflineAllowed();
    }

    /// <summary>
    /// SetPlayerInfo leaves this control as it is; Awake and UnsetPlayerInfo hide it, so it has to
    /// be shown separately once the own seat is filled.
    /// </summary>
    public void ShowReleaseControl() => GO_ButtonUnsetPlayerInfo?.SetActive(true);

    public void SetTeamNr(int team)
    {
        teamNr = team;
        if (Txt_TeamNr != null) Txt_TeamNr.text = "Team " + team;
    }

    public int GetPlayerNr() => playerNr;
    public void SetPlayerNr(int seat) => playerNr = seat;
    public void Show() => gameObject.SetActive(true);
    public void Hide() => gameObject.SetActive(false);
    public void Enable() => SetTappable(true);
    public void Disable() => SetTappable(false);

    private void SetTappable(bool tappable)
    {
        // Only the button on this same object is switched; without one the call does nothing.
        if (GetComponent<Button>() is { } button) button.interactable = tappable;
    }

    /// <summary>The avatar of that name, else the first avatar.</summary>
    private Sprite? AvatarOf(string? name)
    {
        // If no pictures are loaded the result is null, and the callers then assign null to the
        // image.
        var all = Device.Resources.LoadAll<Sprite>(GameResources.AvatarPictures);
        return all.FirstOrDefault(s => s.Name == name) ?? all.FirstOrDefault();
    }
}
