using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>Name, avatar and region of one seat, opened by a tap on the seat.</summary>
public sealed class DashboardPlayerInfo : Component
{
    /// <summary>The dashboard; the first child of its parent is its backdrop.</summary>
    public GameObject? gameobjectDashboard;
    public GameControll? gameControll;
    public Image? imageAvatar;
    public Text? textPlayerName;
    public Text? textRegion;

    public bool IsShowing => gameobjectDashboard?.activeSelf == true;

    public void ShowDashboardPlayerInfo(int playerNr)
    {
        if (IsShowing) return;
        Fill(playerNr);
        ControllerUI.SetBackdropActive(gameobjectDashboard, true);
        gameobjectDashboard?.SetActive(true);
    }

    public void HideDashboardPlayerInfo()
    {
        ControllerUI.SetBackdropActive(gameobjectDashboard, false);
        gameobjectDashboard?.SetActive(false);
    }

    /// <summary>Leaves the last filling in place when no seat has that number.</summary>
    private void Fill(int playerNr)
    {
        gameControll ??= Device.FindWithTag(GameControll.Tag)?.GetComponent<GameControll>();
        if (gameControll?.SeatOf(playerNr) is not { } seat) return;
        var messages = gameControll.controllerUI;
        if (textPlayerName != null) textPlayerName.text = Platform.UI.RichText.Escape(seat.myPlayerName);
        var owner = seat.isOfflinePlayer ? null : seat.Owner;
        if (imageAvatar != null)
            imageAvatar.sprite = seat.isOfflinePlayer ? messages?.spriteAvatarBot
                : messages?.AvatarNamed(owner?.CustomProperties.GetValueOrDefault(SeatProperties.Avatar) as string ?? "");
        string? region = owner?.CustomProperties.GetValueOrDefault(SeatProperties.Region) is int index ? RegionNames.Of(index) : null;
        if (textRegion == null) return;
        textRegion.gameObject.SetActive(region != null);
        textRegion.text = region ?? "";
    }
}
