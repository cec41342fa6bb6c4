using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// An interstitial or rewarded advertisement in front of everything: its picture, title and text, a close control in
/// the corner and, where it makes sense, the button that leads where it advertises. While it shows it takes every tap
/// and key. A rewarded one counts down first and grants its reward at zero; closed before that it grants nothing.
/// </summary>
public sealed class HouseAdOverlay : Component, IKeyboardHandler
{
    public const int RewardSeconds = 5;
    public const string TextClose = "<b>X</b>  Schließen";
    public const string TextCancel = "Abbrechen";
    public const string TextRewardClose = "Belohnung erhalten – Schließen";
    public const string TextRewarded = "Belohnung erhalten!";

    public GameObject? GO_Screen;
    public Image? IMG_Picture;
    public Text? TXT_Title;
    public Text? TXT_Text;
    public Text? TXT_Countdown;
    public Button? BTN_Close;
    public Button? BTN_Action;
    /// <summary>Widths of the close control: short while it closes or cancels, wide once it hands out the reward.</summary>
    public float closeWidth = 300, rewardCloseWidth = 620;

    private HouseAd? shown;
    private bool rewardGranted;

    public static string Countdown(int seconds) => $"Belohnung in {seconds} s";

    /// <summary>The advertisement on screen, or null.</summary>
    public HouseAd? Shown => shown;

    protected override void Awake()
    {
        if (BTN_Close != null) BTN_Close.onClick += Close;
        if (BTN_Action != null) BTN_Action.onClick += OnClick_Action;
    }

    protected override void OnDisable() => ReleaseKeys();

    public void Present(HouseAd ad)
    {
        if (ad.Creative is not { } creative) return;
        shown = ad;
        rewardGranted = false;
        if (IMG_Picture != null) IMG_Picture.sprite = ad.Picture;
        if (TXT_Title != null) TXT_Title.text = creative.Title;
        if (TXT_Text != null) TXT_Text.text = creative.Text;
        if (BTN_Action?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = creative.ActionLabel;
        GO_Screen?.SetActive(true);
        Device.Input.Modal = this;
        ad.Opening();
        if (ad.Format == HouseAdFormat.Rewarded) StartCoroutine(CountDown(ad));
        Refresh();
    }

    private IEnumerator CountDown(HouseAd ad)
    {
        for (int left = RewardSeconds; left > 0; left--)
        {
            if (TXT_Countdown != null) TXT_Countdown.text = Countdown(left);
            yield return new WaitForSeconds(1);
        }
        rewardGranted = true;
        if (TXT_Countdown != null) TXT_Countdown.text = TextRewarded;
        Refresh();
        ad.EarnedReward();
    }

    /// <summary>Closes the advertisement; a rewarded one still counting down is cancelled and grants nothing.</summary>
    public void Close()
    {
        if (shown is not { } ad) return;
        StopAllCoroutines();
        shown = null;
        GO_Screen?.SetActive(false);
        ReleaseKeys();
        ad.Closed();
    }

    /// <summary>Closes the advertisement and goes where it leads.</summary>
    public void OnClick_Action()
    {
        if (shown?.Creative is not { } creative || !ActionShown) return;
        Close();
        HouseAdActions.Run(Device, creative.Action);
    }

    private bool IsRewarded => shown?.Format == HouseAdFormat.Rewarded;
    private bool MayLeave => !IsRewarded || rewardGranted;
    private bool ActionShown => shown?.Creative is { } c && MayLeave && HouseAdActions.CanRun(Device, c.Action);

    protected override void Update()
    {
        if (shown != null) Refresh();
    }

    private void Refresh()
    {
        BTN_Action?.gameObject.SetActive(ActionShown);
        // The countdown's line says when the reward came, unless the button that leads on takes its place.
        TXT_Countdown?.gameObject.SetActive(IsRewarded && !ActionShown);
        if (BTN_Close?.GetComponentInChildren<Text>() is not { } label) return;
        label.text = !IsRewarded ? TextClose : rewardGranted ? TextRewardClose : TextCancel;
        var rect = BTN_Close.gameObject.Rect;
        rect.SizeDelta = rect.SizeDelta with { X = IsRewarded && rewardGranted ? rewardCloseWidth : closeWidth };
    }

    /// <summary>Escape closes (or cancels); Enter and Space go where the advertisement leads, or close once that is allowed.</summary>
    public void OnKey(UiKey key, bool shift, bool control)
    {
        if (shown == null) return;
        if (key == UiKey.Escape) Close();
        else if (key is UiKey.Enter or UiKey.Space)
        {
            if (ActionShown) OnClick_Action();
            else if (MayLeave) Close();
        }
    }

    public void OnCharacter(char c) { }
    public void OnFocusLost() { }
    /// <summary>Its keys come as the input's modal handler; as a focus it would keep them after it closed.</summary>
    public bool CanFocus => false;

    private void ReleaseKeys()
    {
        if (Device.Input.Modal == this) Device.Input.Modal = null;
    }
}
