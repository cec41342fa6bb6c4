/*
 * Counts down over game starts and opens a rating prompt when the count runs out. Start does the
 * counting: it reads the number kept in the device preferences, lowers it by one and either stores
 * it again or shows the dashboard and draws a new number. The three click handlers close the
 * prompt; reminding later draws a fresh count, while rating or declining writes the disabled key,
 * which ends the counting on later starts. The preferences carry the state from one start to the
 * next, and aksCounter is only the working copy of the current one.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>Asks every few starts whether the player would rate the game, until the player rates or declines.</summary>
public sealed class RateMyGameCanvas : Component
{
    public const string CounterKey = "RATEGAME_COUNTER";
    /// <summary>
    /// Only the presence of this key is tested, so storing any value under it, even 0, would
    /// silence the prompt; asking again needs the key removed.
    /// </summary>
    public const string DisabledKey = "RATEGAME_DISABLED";

    public GameObject? gameobjectDashboard;
    /// <summary>
    /// Stays 0 when Start leaves early because of the disabled key or mayOpenNow, so 0 here does
    /// not mean that the prompt is due.
    /// </summary>
    public int aksCounter;
    /// <summary>Decides whether this start counts: not when the player comes back into a room.</summary>
    public Func<bool>? mayOpenNow;

    /// <summary>
    /// A missing dashboard gives null == true, which is false, so it counts as not shown.
    /// </summary>
    public bool IsShown => gameobjectDashboard?.activeSelf == true;

    protected override void Start()
    {
        // Comes before the early returns so that the prompt and its backdrop are closed on every
        // path that does not open it.
        SetDashboardActive(false);
        var prefs = Device.Preferences;
        // An unset mayOpenNow gives null, which is not equal to false, so the start counts. A
        // refused start leaves the stored counter as it was, and the delegate is not asked at all
        // once the disabled key exists.
        if (prefs.HasKey(DisabledKey) || mayOpenNow?.Invoke() == false) return;
        // The first counted start has nothing to lower: it only draws a number, so the prompt
        // cannot open on it.
        if (!prefs.HasKey(CounterKey))
        {
            ResetCounter();
            return;
        }
        // With 4 stored, the next three counted starts store 3, 2 and 1, and the fourth reaches 0
        // and opens the prompt.
        aksCounter = prefs.GetInt(CounterKey) - 1;
        if (aksCounter <= 0)
        {
            SetDashboardActive(true);
            // The new count is stored as soon as the prompt opens, not when it is answered, so a
            // player who quits without choosing is not asked again on the very next start.
            ResetCounter();
            return;
        }
        prefs.SetInt(CounterKey, aksCounter);
    }

    private void ResetCounter()
    {
        // The interval is drawn anew each time, so the gap between two prompts can vary. The drawn
        // number goes to both the field and the preferences to keep them equal.
        aksCounter = Device.Random.Range(4, 7);
        Device.Preferences.SetInt(CounterKey, aksCounter);
    }

    public void OnClick_RemindMeLater()
    {
        SetDashboardActive(false);
        // Draws again although Start already did so on opening; the later number replaces the
        // earlier one.
        ResetCounter();
    }

    public void OnClick_DoNotAskAgain()
    {
        SetDashboardActive(false);
        Device.Preferences.SetInt(DisabledKey, 1);
    }

    public void OnClick_RateGame()
    {
        // The address is looked up in the shell's settings under the key that CanvasNews defines,
        // so changing that key affects this button too.
        Device.Shell.OpenUrl(Device.Shell.Setting(CanvasNews.ProjectPageKey));
        // Opening the page is taken as having rated: the prompt closes and stays off, whatever the
        // player does there.
        OnClick_DoNotAskAgain();
    }

    /// <summary>
    /// Switches dashboard and backdrop together; toggling the dashboard object directly would leave
    /// the backdrop in its old state. The backdrop call is made even when no dashboard is assigned,
    /// and then receives null.
    /// </summary>
    public void SetDashboardActive(bool active)
    {
        gameobjectDashboard?.SetActive(active);
        Match.ControllerUI.SetBackdropActive(gameobjectDashboard, active);
    }
}
