using Brisolo.Game.Cards;
using Brisolo.Game.Match;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Rules.Meister;
using Brisolo.Rules.Stark;

namespace Brisolo.Game.TableUI.Tipp;

/// <summary>
/// The "Tipp" button at the table: on the player's own turn it asks Meister, from what the player's seat has seen, which
/// card to play, marks that card in the hand and says how often it takes the trick and the game round over the sampled
/// deals. It is offered
/// only to a seat that knows the announcement, so in Blindwatten a blind seat learns nothing it could not know. The
/// search runs beside the main loop and its answer is dropped if the turn has moved on meanwhile.
/// </summary>
public sealed class TippControl : Component
{
    public const string ObjectName = "Tipp";
    private static readonly Rgba Marked = new(1f, 0.9f, 0.45f);
    public Button? BTN_Tipp;
    public Text? Txt_Tipp;
    private GameControll? match;
    private SeatSights? sights;
    private Task<CardAdvice>? pending;
    private (int GameRound, int Played) askedAt;
    private Image? markedCard;
    private Rgba markedColor;

    protected override void Update()
    {
        bool offered = IsOffered();
        BTN_Tipp?.gameObject.SetActive(offered && pending == null);
        if (!offered || CurrentMoment() != askedAt) Clear();
    }

    protected override void OnDestroy() => Clear();

    /// <summary>It is the player's own turn to play, and the seat knows the announcement: in Blindwatten only the two
    /// announcers do.</summary>
    public bool IsOffered()
    {
        match ??= GetComponent<GameControll>();
        if (match is not { SC_MyPlayer: { } me, gamePaused: false } m || m.currentPlayerNr != me.myPlayerNr) return false;
        if (m.GetComponent<CardsController>() is not { HasAnnouncements: true }) return false;
        return !m.is_blindwatten || me.myPlayerNr == m.currentNumberPlayerNr || me.myPlayerNr == m.currentColorPlayerNr;
    }

    public void OnClick_Tipp()
    {
        if (pending != null || !IsOffered()) return;
        var sight = Sights?.SightOf(match!, match!.SC_MyPlayer!.myPlayerNr);
        if (sight is not { KnowsAnnouncement: true, HandCount: > 0 })
        {
            Device.Log.Warning("The Tipp has no view of the own seat");
            askedAt = CurrentMoment();
            Show(TippText.Failed);
            return;
        }
        Clear();
        askedAt = CurrentMoment();
        Show(TippText.Computing);
        var asked = askedAt;
        pending = MeisterPlayer.SearchCardAsync(sight, Device.Random.Range(0, int.MaxValue));
        pending.ContinueWith(done => Device.MainThread.Post(() => Answered(done, asked)), TaskScheduler.Default);
    }

    private void Answered(Task<CardAdvice> done, (int, int) asked)
    {
        pending = null;
        if (gameObject.IsDestroyed || asked != CurrentMoment() || !IsOffered()) return;
        if (!done.IsCompletedSuccessfully)
        {
            Device.Log.Error("The Tipp search failed", done.Exception);
            Show(TippText.Failed);
            return;
        }
        var advice = done.Result;
        Show(TippText.Of(advice));
        Mark(advice.CardId);
    }

    private void Mark(int cardId)
    {
        var card = match?.SC_MyPlayer?.RemainingCards().FirstOrDefault(c => c.cardId == cardId);
        if (card?.GetComponent<Image>() is not { } image) return;
        markedCard = image;
        markedColor = image.color;
        image.color = Marked;
    }

    private void Show(string text)
    {
        if (Txt_Tipp == null) return;
        Txt_Tipp.text = text;
        Txt_Tipp.gameObject.SetActive(true);
    }

    private void Clear()
    {
        if (markedCard != null && !markedCard.gameObject.IsDestroyed) markedCard.color = markedColor;
        markedCard = null;
        if (pending == null) askedAt = default;
        if (Txt_Tipp?.gameObject.activeSelf == true) Txt_Tipp.gameObject.SetActive(false);
    }

    /// <summary>The game round and the number of cards played in it: a Tipp belongs to one such moment.</summary>
    private (int, int) CurrentMoment() => (match?.currentGameRound ?? 0, Sights?.PlayedCount ?? 0);

    private SeatSights? Sights => sights ??= SeatSights.Of(Device);

    /// <summary>The button at the lower right and the answer's line above the hand.</summary>
    public static TippControl Build(GameObject root, Placement button, Placement line)
    {
        var tipp = root.AddComponent<TippControl>();
        var holder = Ui.Node(root, ObjectName, Placement.Fill());
        tipp.BTN_Tipp = Ui.Button(holder, "ButtonTipp", "Tipp", tipp.OnClick_Tipp, button);
        tipp.BTN_Tipp.gameObject.SetActive(false);
        tipp.Txt_Tipp = Ui.Label(holder, "Txt_Tipp", "", 32, new Rgba(1f, 0.694f, 0f), place: line);
        // A reason and both shares make a long line: it shrinks to its place rather than run over the table.
        tipp.Txt_Tipp.autoShrink = true;
        tipp.Txt_Tipp.gameObject.SetActive(false);
        return tipp;
    }
}
