using Brisolo.Game.Cards;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The top bar (info, points, raise, the stake and the announcement) and the choice controls.</summary>
public sealed partial class ControllerUI
{
    /// <summary>Shows the announced trump colour's picture and the Schlag's name, or hides them.</summary>
    public void SetTopBarInfoCurrent(bool active)
    {
        if (TopBarInfoCurrent == null) return;
        TopBarInfoCurrent.SetActive(active);
        if (!active || Match?.Deck is not { } deck) return;
        if (TopBarInfoCurrent.GetComponent<Image>() is { } picture)
        {
            picture.enabled = true;
            picture.sprite = deck.cardCurrColor >= 0 && deck.cardCurrColor < deck.colorsSprites.Count ? deck.colorsSprites[deck.cardCurrColor] : null;
        }
        if (SchlagName() is { } label) label.text = CardsController.cardNumberNames.GetValueOrDefault(deck.cardCurrNumber, "");
    }

    /// <summary>A new game round forgets the shown announcement.</summary>
    public void ResetTopBarInfoCurrent()
    {
        if (TopBarInfoCurrent?.GetComponent<Image>() is { } picture) picture.enabled = false;
        if (SchlagName() is { } label) label.text = "";
    }

    private Text? SchlagName() => TopBarInfoCurrent is { Children.Count: > 0 } bar ? bar.Children[0].GetComponent<Text>() : null;

    public void RefreshCurrentPoints()
    {
        if (Txt_CurrentPoints != null && Match != null) Txt_CurrentPoints.text = StakeText(Match.currentPoints);
    }

    /// <summary>Refreshes the stake. The display itself stays on the table at every moment of the match, paused or not,
    /// so a player never has to guess what a game round is worth; <paramref name="active"/> is what play would have hidden.</summary>
    public void SetCurrentPointsActive(bool active)
    {
        RefreshCurrentPoints();
        Txt_CurrentPoints?.gameObject.Parent?.SetActive(true);
    }

    public void SetButtonInfoActive(bool active) => ButtonInfo?.SetActive(active);
    public void SetButtonPointsActive(bool active) => ButtonPoints?.SetActive(active);
    public void SetButtonSwitchActive(bool active) => ButtonSwitch?.SetActive(active);
    public void SetButtonBetterCardsActive(bool active) => ButtonBettercards?.SetActive(active);
    public void SetButtonChooseNothingActive(bool active) => ButtonChooseNothing?.SetActive(active);

    /// <summary>The withdraw panel, the parent of the withdraw button.</summary>
    public void SetUndoChooseActive(bool active) => ButtonUndoChoose?.Parent?.SetActive(active);

    /// <summary>The switch panel, the parent of the switch button, with both exchange buttons.</summary>
    public void SetSwitchPanelActive(bool active) => ButtonSwitch?.Parent?.SetActive(active);

    /// <summary>Info and points buttons, the raise button and the stake together (off at game over).</summary>
    public void SetAllTopBarButtonsActive(bool active)
    {
        SetButtonInfoActive(active);
        SetButtonPointsActive(active);
        SC_DashboardBieten?.SetButtonBietenActive(active);
        SetCurrentPointsActive(active);
        SC_LastTrick?.SetButtonActive(active);
    }
}
