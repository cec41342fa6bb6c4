using Brisolo.Game.Match;
using Brisolo.Game.Records;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Sound;

/// <summary>
/// Turns the moments of a match into sounds on every device that plays or watches it: a card laid, a trick taken, the
/// deal, a raise, and the end of the match, won or lost from the own seat's view (a watcher hears it won).
/// </summary>
public sealed class MatchSounds : Component, IMatchObserver
{
    public const string ObjectName = "MatchSounds";

    /// <summary>The hands of one deal arrive one message per seat; the deal sounds once.</summary>
    private bool dealSounded;
    /// <summary>Every seat of the asked team is asked; the raise sounds once.</summary>
    private bool raiseOpen;
    private GameControll? heard;

    public static MatchSounds Attach(Device device) => device.Build(() =>
    {
        var holder = device.CreateObject(ObjectName);
        device.DontDestroyOnLoad(holder);
        return holder.AddComponent<MatchSounds>();
    });

    public void Observe(GameControll match, MatchMoment moment)
    {
        // A match left half-way, its deal half sent or a raise unanswered, must not silence the next match's first ones.
        if (match != heard)
        {
            heard = match;
            dealSounded = false;
            raiseOpen = false;
        }
        if (moment is not HandDealt) dealSounded = false;
        switch (moment)
        {
            case HandDealt when !dealSounded:
                dealSounded = true;
                Play(GameSound.Deal);
                break;
            case CardPlayed:
                Play(GameSound.CardLaid);
                break;
            case TrickWon:
                Play(GameSound.TrickTaken);
                break;
            case RaiseAsked when !raiseOpen:
                raiseOpen = true;
                Play(GameSound.Raise);
                break;
            case RaiseHeld or RaiseRefused or GameRoundScored or GameRoundVoid:
                raiseOpen = false;
                break;
            case MatchWon won:
                raiseOpen = false;
                Play(match.OwnSeat() is { } own && SeatRules.TeamOf(own.SeatNumber) != won.Team ? GameSound.MatchLost : GameSound.MatchWon);
                break;
        }
    }

    private void Play(GameSound sound) => GameSounds.Play(Device, sound);
}
