using System.Collections;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

public enum HouseAdFormat { Banner, Interstitial, Rewarded }

/// <summary>
/// One advertisement, from its request to its close: it loads after a moment, is shown at most once, and tells its
/// listener what happens to it as an advertising network's handle would. A destroyed one tells nothing any more.
/// </summary>
public sealed class HouseAd(HouseAdFormat format)
{
    public HouseAdFormat Format { get; } = format;
    public HouseAdCreative? Creative { get; private set; }
    public Sprite? Picture { get; private set; }
    public bool WasShown { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Ready to be shown: loaded, not shown yet and not destroyed.</summary>
    public bool IsLoaded => Picture != null && !WasShown && !IsDestroyed;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;

    public void Destroy() => IsDestroyed = true;

    internal void Loaded(HouseAdCreative creative, Sprite picture)
    {
        if (IsDestroyed) return;
        Creative = creative;
        Picture = picture;
        OnAdLoaded?.Invoke();
    }

    internal void FailedToLoad(string reason)
    {
        if (!IsDestroyed) OnAdFailedToLoad?.Invoke(reason);
    }

    internal void Opening()
    {
        WasShown = true;
        if (!IsDestroyed) OnAdOpening?.Invoke();
    }

    internal void EarnedReward()
    {
        if (!IsDestroyed) OnUserEarnedReward?.Invoke();
    }

    internal void Closed()
    {
        if (!IsDestroyed) OnAdClosed?.Invoke();
    }
}

/// <summary>
/// The house's own advertising network: loading an advertisement takes its format's next creative in turn and prepares
/// its picture, which takes a moment as a download would, so an advertisement asked for too early is not there yet.
/// Each format starts with another creative, so the banner and an interstitial over it differ.
/// </summary>
public sealed class HouseAdLoader(Component host, IReadOnlyList<HouseAdCreative> creatives)
{
    /// <summary>How long a load takes, in device time.</summary>
    public const float LoadSeconds = 0.5f;
    private readonly Dictionary<HouseAdFormat, int> turns = Enum.GetValues<HouseAdFormat>().ToDictionary(f => f, f => (int)f);

    public HouseAd Load(HouseAdFormat format)
    {
        var ad = new HouseAd(format);
        host.StartCoroutine(Loading(ad));
        return ad;
    }

    private IEnumerator Loading(HouseAd ad)
    {
        yield return new WaitForSeconds(LoadSeconds);
        var creative = creatives[turns[ad.Format] % creatives.Count];
        turns[ad.Format]++;
        var picture = host.Device.Resources.LoadAll<Sprite>(GameResources.HouseAdPictures).FirstOrDefault(s => s.Name == creative.Picture);
        if (picture == null) ad.FailedToLoad($"its picture '{creative.Picture}' is not there");
        else ad.Loaded(creative, picture);
    }
}
