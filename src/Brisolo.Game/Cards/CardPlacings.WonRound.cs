using System.Globalization;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Cards;

/// <summary>The winning marks of the slots and the won-trick panel with its countdown to the automatic confirmation.</summary>
public sealed partial class CardPlacings
{
    public const float WonRoundSeconds = 5f;

    /// <summary>The winner of a complete trick, shown once its last card has landed.</summary>
    private (int Seat, string Name, int Team)? winnerToShow;

    /// <summary>
    /// Marks the winning card and shows the won-trick panel with its countdown on the first frame in which no card of the
    /// trick is still flying to the table: the player sees the last card land, then who took the trick.
    /// </summary>
    public void ShowWinnerWhenLanded(int winnerSeat, string winnerName, int winnerTeam) => winnerToShow = (winnerSeat, winnerName, winnerTeam);

    /// <summary>A winner is found but not shown yet, as a card still flies.</summary>
    public bool IsWinnerWaiting => winnerToShow != null;

    private bool CardStillFlying() =>
        gameControll?.controllerUI?.SC_TableAnimations is { } flights && Slots().Any(s => s.GetComponent<Image>() is { } picture && flights.IsLandingOn(picture));

    /// <summary>With true, marks the slot of seat <paramref name="playerWonNr"/> (other marks stay); with false, clears all marks.</summary>
    public void SetCardsPlacingWonCoverActive(bool active, int playerWonNr)
    {
        if (!active)
        {
            foreach (var slot in Slots())
                if (slot.Children.Count > 0) slot.Children[0].SetActive(false);
            return;
        }
        var slots = Slots();
        if (!placingCardsPlayerPos.TryGetValue(playerWonNr, out int position) || position < 0 || position >= slots.Count
            || slots[position].Children.Count == 0)
        {
            Device.Log.Warning($"SetCardsPlacingWonCoverActive: seat {playerWonNr} has no slot with a mark");
            return;
        }
        slots[position].Children[0].SetActive(true);
    }

    /// <summary>Shows the won-trick panel for the winner and starts the countdown; hiding it also clears the winning marks.</summary>
    public void SetDashboardWonRoundActive(bool active, string myPlayerName, int myTeamNr)
    {
        if (GO_DashboardWonRound is not { Children.Count: >= 3 } panel)
        {
            Device.Log.Error("SetDashboardWonRoundActive: the won-trick panel is missing or incomplete");
            return;
        }
        panel.SetActive(active);
        if (!active)
        {
            winnerToShow = null;
            SetCardsPlacingWonCoverActive(false, CardIds.None);
            return;
        }
        wonRoundCounter = WonRoundSeconds;
        isWonRoundCounting = true;
        ShowCounter();
        panel.Children[1].SetActive(true);
        panel.Children[2].SetActive(false);
        if (panel.Children[0].Children.FirstOrDefault()?.GetComponent<Text>() is { } line)
            line.text = " Stich für <color=#FFB100>" + Platform.UI.RichText.Escape(myPlayerName) + "</color>, Team\u00A0" + myTeamNr; // the team number never stands alone on a line
        else Device.Log.Warning("SetDashboardWonRoundActive: the won-trick panel has no text line");
    }

    /// <summary>After this device confirmed: the confirm button gives way to the waiting state.</summary>
    public void HideDashboardWonRoundButton()
    {
        if (GO_DashboardWonRound is not { Children.Count: >= 3 } panel)
        {
            Device.Log.Error("HideDashboardWonRoundButton: the won-trick panel is missing or incomplete");
            return;
        }
        panel.Children[1].SetActive(false);
        panel.Children[2].SetActive(true);
    }

    public void StopCounting() => isWonRoundCounting = false;

    /// <summary>Counts down; the first frame after zero confirms the trick exactly as the confirm button would.</summary>
    protected override void Update()
    {
        if (winnerToShow is { } winner && !CardStillFlying())
        {
            winnerToShow = null;
            SetCardsPlacingWonCoverActive(true, winner.Seat);
            SetDashboardWonRoundActive(true, winner.Name, winner.Team);
        }
        if (!isWonRoundCounting) return;
        if (wonRoundCounter <= 0)
        {
            isWonRoundCounting = false;
            ConfirmTrick();
            return;
        }
        wonRoundCounter -= Device.Time.DeltaTime;
        ShowCounter();
    }

    /// <summary>Whole seconds, halves to the even neighbour (2.5 shows 2, 3.5 shows 4).</summary>
    private void ShowCounter()
    {
        if (Txt_WonRoundCounter != null)
            Txt_WonRoundCounter.text = ((int)MathF.Round(wonRoundCounter, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
    }

    private void ConfirmTrick()
    {
        if (gameControll == null) Device.Log.Error("The finished trick cannot be confirmed: no match controller");
        else gameControll.OnClickNextRound();
    }

    private Button? ConfirmButton() => GO_DashboardWonRound is { Children.Count: >= 2 } panel ? panel.Children[1].GetComponent<Button>() : null;
}
