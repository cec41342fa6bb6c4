using Brisolo.Platform.Engine;

namespace Brisolo.Game.Match;

/// <summary>Moments of a match that a soak run or a statistic counts; the match reports them on the device that acts.</summary>
public enum MatchEvent { Raise, RaiseHeld, RaiseRefused, EsGehenDie4, SwitchAsked, SwitchAccepted, BetterCardsAsked, BetterCardsAccepted }

/// <summary>Hears the match's moments; any component of the device may listen.</summary>
public interface IMatchEventListener
{
    void OnMatchEvent(MatchEvent matchEvent, int gameRound);
}

public static class MatchEvents
{
    public static void Report(Device device, MatchEvent matchEvent, int gameRound)
    {
        foreach (var listener in device.FindObjectsOfType<IMatchEventListener>().ToArray())
        {
            try { listener.OnMatchEvent(matchEvent, gameRound); }
            catch (Exception e) { device.Log.Error($"Listener of {matchEvent} failed", e); }
        }
    }
}
