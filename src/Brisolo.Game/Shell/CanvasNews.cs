using System.Collections;
using System.Globalization;
using System.Net;
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Game.Shell;

/// <summary>One news item as our server writes it: "id~text", anything after a second "~" ignored.</summary>
public readonly record struct NewsItem(int Id, string Text)
{
    public static NewsItem? Parse(string answer)
    {
        var parts = answer.Split('~');
        if (parts.Length < 2 || !int.TryParse(parts[0].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id)) return null;
        return new NewsItem(id, parts[1].Trim());
    }
}

/// <summary>
/// The news from our server: opens by itself when there is something the player has not seen (unless switched off),
/// marks the news button until it is seen, and offers the feedback mail and the project page.
/// </summary>
public sealed class CanvasNews : Component
{
    public const string SeenKey = "NEWS_POPUP";
    public const string NoAutomaticKey = "NEWS_AUTOMATIC_SHOPUP";
    public const string ContactKey = "ContactEmail";
    public const string ProjectPageKey = "ProjectPageUrl";
    public const string FeedbackSubject = "Feedback - Brisolo App";
    public const string TextNoNews = "Keine Neuigkeiten";

    public int currentNewsId;
    public GameObject? newsDashboard;
    public GameObject? GO_ButtonDot;
    public Text? TXT_newsText;
    public Toggle? TGL_AutomaticNews;
    public string URL_NEWS = "";
    /// <summary>Decides whether the news may open in front: not over a room the player came back to.</summary>
    public Func<bool>? mayOpenNow;

    public bool IsShown => newsDashboard?.activeSelf == true;

    protected override void Start()
    {
        URL_NEWS = AccountService.Url(Device, AccountPaths.News);
        TGL_AutomaticNews?.SetIsOnWithoutNotify(Device.Preferences.HasKey(NoAutomaticKey));
        if (TGL_AutomaticNews != null) TGL_AutomaticNews.onValueChanged += _ => ChangeAutomaticNews();
        LoadNews();
    }

    public void LoadNews() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        if (!InternetConnection.IsConnected(URL_NEWS)) yield break;
        var request = Device.Web.Get(URL_NEWS);
        yield return request.Wait();
        if (!request.Succeeded)
        {
            Device.Log.Warning("The news did not load: " + request.Error);
            yield break;
        }
        if (NewsItem.Parse(request.Text) is not { } news)
        {
            if (request.Text.Trim().Length > 0) Device.Log.Warning("The news answer was no news item");
            yield break;
        }
        currentNewsId = news.Id;
        if (TXT_newsText != null) TXT_newsText.text = news.Text.Length > 0 ? RichText.Escape(news.Text) : TextNoNews;
        int seen = Device.Preferences.GetInt(SeenKey, 0);
        bool automatic = !Device.Preferences.HasKey(NoAutomaticKey);
        if (seen < currentNewsId && automatic && mayOpenNow?.Invoke() != false)
        {
            GO_ButtonDot?.SetActive(true);
            SetNewsDashboardActive(true);
            yield break;
        }
        if (seen < currentNewsId && automatic)
        {
            // Kept for the next start, when the player is on the start dashboard again.
            GO_ButtonDot?.SetActive(true);
            yield break;
        }
        SetNewsDashboardActive(false);
        if (seen < currentNewsId) GO_ButtonDot?.SetActive(true);
    }

    public void SetNewsDashboardActive(bool active)
    {
        newsDashboard?.SetActive(active);
        Match.ControllerUI.SetBackdropActive(newsDashboard, active);
        if (active) return;
        GO_ButtonDot?.SetActive(false);
        Device.Preferences.SetInt(SeenKey, currentNewsId);
    }

    public void ChangeAutomaticNews()
    {
        bool never = TGL_AutomaticNews?.isOn == true;
        if (never) Device.Preferences.SetInt(NoAutomaticKey, 0);
        else Device.Preferences.DeleteKey(NoAutomaticKey);
        Device.Analytics.Record("CanvasNews", new Dictionary<string, string> { ["ChangeAutomaticNews"] = never ? "FALSE" : "TRUE" });
    }

    public void GiveFeedback() => OpenUrl(Device.Shell.Setting(ProjectPageKey));

    public void OpenUrl(string url) => Device.Shell.OpenUrl(url);

    public void SendEmail()
    {
        Device.Analytics.Record("CanvasNews", new Dictionary<string, string> { ["ClickButton"] = "Feedback" });
        OpenUrl(FeedbackMail(Device.Shell.Setting(ContactKey)));
    }

    /// <summary>A mail link whose spaces read as spaces in every mail program ("%20", never "+").</summary>
    public static string FeedbackMail(string address) =>
        "mailto:" + address + "?subject=" + Escape(FeedbackSubject) + "&body=" + Escape("");

    private static string Escape(string text) => WebUtility.UrlEncode(text).Replace("+", "%20");
}
