using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// The banner in its strip beside the scene: the creative small, its picture and one line. Where the advertisement's
/// button would make sense, a click on the banner leads there too.
/// </summary>
public sealed class HouseAdBanner : Component
{
    /// <summary>The strip's ground, shown while a banner is asked for, so the scene keeps its place while it loads.</summary>
    public GameObject? GO_Strip;
    public GameObject? GO_Content;
    public Image? IMG_Picture;
    public Text? TXT_Line;
    public GameObject? GO_ActionHint;
    public Button? BTN_Open;

    private HouseAd? shown;

    public HouseAd? Shown => shown;

    protected override void Awake()
    {
        if (BTN_Open != null) BTN_Open.onClick += OnClick_Open;
    }

    public void Reserve()
    {
        GO_Strip?.SetActive(true);
        GO_Content?.SetActive(false);
    }

    public void Present(HouseAd ad)
    {
        if (ad.Creative is not { } creative) return;
        shown = ad;
        if (IMG_Picture != null) IMG_Picture.sprite = ad.Picture;
        if (TXT_Line != null) TXT_Line.text = creative.BannerLine;
        if (GO_ActionHint?.GetComponentInChildren<Text>(includeInactive: true) is { } label) label.text = creative.ActionLabel;
        GO_Strip?.SetActive(true);
        GO_Content?.SetActive(true);
        ad.Opening();
        Refresh();
    }

    public void Hide()
    {
        shown = null;
        GO_Strip?.SetActive(false);
    }

    protected override void Update()
    {
        if (shown != null) Refresh();
    }

    private bool CanOpen => shown?.Creative is { } c && HouseAdActions.CanRun(Device, c.Action);

    private void Refresh()
    {
        bool open = CanOpen;
        if (BTN_Open != null) BTN_Open.enabled = open;
        GO_ActionHint?.SetActive(open);
    }

    public void OnClick_Open()
    {
        if (shown?.Creative is { } creative && CanOpen) HouseAdActions.Run(Device, creative.Action);
    }
}
