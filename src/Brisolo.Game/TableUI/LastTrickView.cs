using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.TableUI;

/// <summary>The last finished trick, to look at again until the next one is complete: its cards at their table
/// positions and who took it.</summary>
public sealed class LastTrickView : Component
{
    public GameObject? GO_Panel;
    /// <summary>The top bar's button that opens the panel; it shows once a trick is finished.</summary>
    public GameObject? GO_Button;
    /// <summary>One card picture per table position.</summary>
    public Image?[] Img_Cards = [];
    public Text? Txt_Winner;

    private readonly Dictionary<int, Sprite?> cards = [];
    private string winner = "";

    protected override void Awake()
    {
        GO_Button?.SetActive(false);
        SetPanelActive(false);
    }

    /// <summary>Keeps a finished trick: card pictures by table position, and the winner's line.</summary>
    public void Remember(IEnumerable<(int Position, Sprite? Card)> trick, string winnerName, int winnerTeam)
    {
        cards.Clear();
        foreach (var (position, card) in trick) cards[position] = card;
        winner = "Stich für <color=#FFB100>" + winnerName + "</color>, Team " + winnerTeam;
        GO_Button?.SetActive(true);
        if (GO_Panel?.activeSelf == true) Fill();
    }

    /// <summary>At game over there is no trick to look back at from the top bar.</summary>
    public void SetButtonActive(bool active) => GO_Button?.SetActive(active && cards.Count > 0);

    public void SetPanelActive(bool active)
    {
        if (active) Fill();
        ControllerUI.SetBackdropActive(GO_Panel, active);
        GO_Panel?.SetActive(active);
    }

    private void Fill()
    {
        for (int position = 0; position < Img_Cards.Length; position++)
        {
            if (Img_Cards[position] is not { } picture) continue;
            picture.sprite = cards.GetValueOrDefault(position);
            picture.enabled = picture.sprite != null;
        }
        if (Txt_Winner != null) Txt_Winner.text = winner;
    }
}
