using Brisolo.Game.Lobby;
using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game.Shell;

/// <summary>
/// Where an advertisement's button leads. Only from the start screens, where the player is between two things anyway:
/// at the table, or with a room to lose, nothing leads away.
/// </summary>
public static class HouseAdActions
{
    private const string ScoreSheetScene = Scenes.ScoreSheetScene.Name;

    public static bool CanRun(Device device, HouseAdAction action) =>
        device.Scenes.ActiveScene == StartScene.Name && !device.Scenes.IsLoading && action switch
        {
            // The score sheet leaves the room service; a seat in a room is not given up for an advertisement.
            HouseAdAction.ScoreSheet => device.Scenes.Has(ScoreSheetScene) && !device.Network.InRoom,
            HouseAdAction.InviteFriends => Share(device) != null,
            HouseAdAction.Rules => Rules(device) != null,
            _ => false,
        };

    public static void Run(Device device, HouseAdAction action)
    {
        if (!CanRun(device, action)) return;
        device.Log.Info($"An advertisement leads to {action}");
        switch (action)
        {
            case HouseAdAction.ScoreSheet: device.Scenes.LoadScene(ScoreSheetScene); break;
            case HouseAdAction.InviteFriends: Share(device)!.OnClick_Share(StartScene.InviteShareType); break;
            case HouseAdAction.Rules: Rules(device)!.SetRulesDashboardActive(true); break;
        }
    }

    /// <summary>The start dashboard's invitation, hidden or not.</summary>
    private static ShareButton? Share(Device device) => Hub(device)?.GO_DashboardStart?.GetComponent<ShareButton>();

    private static CanvasRules? Rules(Device device) => Hub(device)?._rulesCanvas;

    private static RoomsCanvases? Hub(Device device) => device.FindObjectOfType<RoomsCanvases>();
}
