using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Match;

/// <summary>The overlays and the pause they hold: the message dashboard pauses; closing the last open overlay resumes.</summary>
public sealed partial class ControllerUI
{
    public const float TooltipSeconds = 3f;

    public void ShowMessageDashboard(string text)
    {
        SetBackdropActive(MessageDashboard, true);
        Match?.SetGamePaused(true);
        if (FirstText(MessageDashboard) is { } label) label.text = text;
        MessageDashboard?.SetActive(true);
    }

    public void HideMessageDashboard()
    {
        RPC_HideMessageDashboard();
        ResumeUnlessOtherMessage();
    }

    /// <summary>Hides the waiting message but keeps the pause; also the handler of the message sent at the end of the cut.</summary>
    [Brisolo.Platform.Net.RemoteCall]
    public void RPC_HideMessageDashboard()
    {
        SetBackdropActive(MessageDashboard, false);
        if (FirstText(MessageDashboard) is { } label) label.text = "";
        MessageDashboard?.SetActive(false);
    }

    /// <summary>Shows the dialog; the pause is left as it is. A dialog that arrives while another is open waits for it
    /// to be closed, so no message is replaced before it was read.</summary>
    public void ShowDialogMessage(string message) => ShowDialog(message, refusedRaise: false);

    public void ShowDialogMessageDoNotBieten(string message) => ShowDialog(message, refusedRaise: true);

    private void ShowDialog(string message, bool refusedRaise)
    {
        if (DialogDashboardMessage?.activeSelf == true)
        {
            if (Txt_DialogDashboardMessage?.text != message && !waitingDialogs.Any(d => d.Text == message))
                waitingDialogs.Enqueue((message, refusedRaise));
            return;
        }
        if (refusedRaise) dialogDoNotBietenVisible = true;
        SetBackdropActive(DialogDashboardMessage, true);
        if (Txt_DialogDashboardMessage != null) Txt_DialogDashboardMessage.text = message;
        DialogDashboardMessage?.SetActive(true);
    }

    /// <summary>The dialog's close button: the next waiting dialog comes, or play resumes when nothing else is open. After a
    /// refused raise the points dashboard shows, however late the refusal was read and whatever the table does meanwhile
    /// (a prompt to announce, the next game round already under way): play waits until it is closed.</summary>
    public void HideDialogMessage()
    {
        bool wasOpen = DialogDashboardMessage?.activeSelf == true;
        SetBackdropActive(DialogDashboardMessage, false);
        DialogDashboardMessage?.SetActive(false);
        bool refusal = dialogDoNotBietenVisible && wasOpen;
        if (wasOpen && waitingDialogs.TryDequeue(out var next))
        {
            ShowDialog(next.Text, next.RefusedRaise);
            dialogDoNotBietenVisible |= refusal;
            return;
        }
        ResumeUnlessOtherMessage();
        if (!dialogDoNotBietenVisible) return;
        dialogDoNotBietenVisible = false;
        // Still open from the end of the game round, it shows that round's announcement; opened anew, only the points.
        if (SC_PointsDashboardUI is { IsShowing: false } points) points.SetPointsDashboardActive(true);
        Match?.SetGamePaused(true);
    }

    /// <summary>A dashboard the player closed: play goes on unless something else holds it.</summary>
    public void OnDashboardClosed() => ResumeUnlessOtherMessage();

    /// <summary>Asks to tap a card to announce; play resumes unless another message is open.</summary>
    public void ShowChooseDashboard(string message)
    {
        Match?.SetGameChoosing(true);
        if (Txt_ChooseDashboardMessage != null) Txt_ChooseDashboardMessage.text = message;
        ChooseDashboard?.SetActive(true);
        ResumeUnlessOtherMessage();
    }

    public void HideChooseDashboard()
    {
        Match?.SetGameChoosing(false);
        ChooseDashboard?.SetActive(false);
    }

    /// <summary>The message dashboard, the dialog or the cut panel is showing.</summary>
    public bool CheckOtherMessageIsActive() =>
        MessageDashboard?.activeSelf == true || DialogDashboardMessage?.activeSelf == true || LastCard?.IsShowing == true;

    /// <summary>Hides the points dashboard and the raise question.</summary>
    public void HideAllMessages()
    {
        SC_PointsDashboardUI?.SetPointsDashboardActive(false);
        SC_DashboardBieten?.HideQuestionBieten();
    }

    /// <summary>The tooltip under the info button at the start of the second trick; it goes away after three seconds.</summary>
    public void SetTooltipFirstRoundActive(bool active)
    {
        if (ButtonInfo is not { Children.Count: > 0 } info) return;
        info.Children[0].SetActive(active);
        if (active) StartCoroutine(HideLater(info.Children[0], TooltipSeconds));
    }

    public const float HintSeconds = 2.5f;
    private Coroutine? hintRoutine;

    /// <summary>A short line above the own hand for a moment; a new one replaces it.</summary>
    public void ShowHint(string text)
    {
        if (Txt_Hint == null) return;
        Txt_Hint.text = text;
        Txt_Hint.gameObject.SetActive(true);
        StopCoroutine(hintRoutine);
        hintRoutine = StartCoroutine(HideLater(Txt_Hint.gameObject, HintSeconds));
    }

    private static IEnumerator HideLater(GameObject shown, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        shown.SetActive(false);
    }

    /// <summary>Closing an overlay never lets a card be played into a finished trick, during a question this device must
    /// answer, or after the match was decided.</summary>
    private void ResumeUnlessOtherMessage()
    {
        if (CheckOtherMessageIsActive() || Match is not { MayResume: true } match) return;
        if (SC_DashboardBieten?.IsQuestionOpen == true || SwitchDashboard?.activeSelf == true || BettercardsDashboard?.activeSelf == true) return;
        match.SetGamePaused(false);
    }

    /// <summary>An overlay's backdrop is the first child of the overlay's parent.</summary>
    internal static void SetBackdropActive(GameObject? overlay, bool active)
    {
        if (overlay?.Parent is { Children.Count: > 0 } parent && parent.Children[0] != overlay) parent.Children[0].SetActive(active);
    }

    private static Text? FirstText(GameObject? overlay) =>
        overlay is { Children.Count: > 0 } o ? o.Children[0].GetComponent<Text>() ?? o.Children[0].GetComponentInChildren<Text>(true) : null;
}
