/*
 * Triggers each moment that may bring an advertisement under 16 known seeds and compares what the
 * overlay shows with a prediction. The prediction comes from a second generator with the same
 * seed, so it holds only if the moment's draw is the first one after reseeding. One device serves
 * all the seeds, which is why each advertisement is closed and its successor loaded before the
 * next round.
 */
using Brisolo.Game.Accounts;
using Brisolo.Game.Lobby;
using Brisolo.Game.Shell;
using Brisolo.Game.TableUI;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Tests.Shell;

/// <summary>
/// How often each moment shows an advertisement: a probability 1/n is one whole number drawn from 0..n-1 and compared
/// with one fixed value. With the device's random numbers seeded before each moment, the draw is known beforehand.
/// </summary>
public class AdsOddsTests
{
    private const int Seeds = 16;

    /// <summary>
    /// Calls the handlers of the screens directly, so nothing has to be clicked and no match has to
    /// be played; an unknown name throws.
    /// </summary>
    private static void Moment(AdsDevice ads, string moment)
    {
        var device = ads.Device;
        var hub = device.FindObjectOfType<RoomsCanvases>()!;
        var account = hub.AccountCanvas!;
        switch (moment)
        {
            case "logging in": account.LogIn("Anna", UtilityGeneral.Md5Sum("geheim")); break;
            case "continuing as guest": account.UpdateUsernameNoreg(0); break;
            case "the create-room screen opens":
                hub.CreateRoomCanvas!.Show();
                hub.CreateRoomCanvas.Hide();
                break;
            case "the player has left a room": hub.CurrentRoomCanvas!._netLeaveRoom!.OnLeftRoom(); break;
            case "leaving the match after another player left it":
                device.CreateObject("Table").AddComponent<CanvasMessagePlayerLeft>().OnClick_LeaveRoom();
                break;
            case "a locked avatar is pressed":
                var editor = account.accountEdit!;
                // Picks the first avatar that is still locked.
                editor.accountAvatarSelect!.OnClick_Entry(Array.FindIndex(editor.spritesAvatar, s => !editor.IsUnlocked(s.Name)));
                break;
            default: throw new ArgumentException(moment);
        }
    }

    [Theory]
    [InlineData("logging in", HouseAdFormat.Interstitial, 2, 1)]
    [InlineData("continuing as guest", HouseAdFormat.Interstitial, 2, 1)]
    [InlineData("the create-room screen opens", HouseAdFormat.Interstitial, 4, 1)]
    [InlineData("the player has left a room", HouseAdFormat.Interstitial, 5, 1)]
    [InlineData("leaving the match after another player left it", HouseAdFormat.Rewarded, 2, 0)]
    [InlineData("a locked avatar is pressed", HouseAdFormat.Rewarded, 1, 0)]
    public void Each_moment_shows_its_advertisement_at_its_odds(string moment, HouseAdFormat format, int n, int value)
    {
        using var ads = new AdsDevice();
        var shown = new List<bool>();
        var expected = new List<bool>();
        for (int seed = 0; seed < Seeds; seed++)
        {
            ads.Device.Random.Reseed(seed);
            Moment(ads, moment);
            // With n = 4 and value 1, a draw of 1 out of 0 to 3 shows the advertisement and the
            // other three show none.
            expected.Add(new GameRandom(seed).Range(0, n) == value);
            var ad = ads.Overlay.Shown;
            shown.Add(ad != null);
            if (ad == null) continue;
            Assert.Equal(format, ad.Format);
            ads.Overlay.Close();
            // Without this wait the next winning seed would find nothing loaded and show nothing.
            ads.AwaitLoads();
        }
        Assert.Equal(expected, shown);
        // With n = 1 the draw can only be 0, so the advertisement shows for every seed and no miss
        // can be expected.
        if (n > 1) Assert.Contains(false, shown);
        Assert.Contains(true, shown);
    }
}
