using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;

namespace Brisolo.Game;

/// <summary>Puts the app onto a device: its pictures, templates and scenes, and the sounds of its matches.</summary>
public static class BrisoloGame
{
    public const string FirstScene = PrivacyScene.Name;
    /// <summary>
    /// The Scenes prefix is needed because the bare name GalleryScene means this constant inside
    /// the class.
    /// </summary>
    public const string GalleryScene = Scenes.GalleryScene.Name;

    public static void Install(Device device)
    {
        GameResources.Register(device);
        device.Scenes.Register(PrivacyScene.Name, PrivacyScene.Build);
        device.Scenes.Register(StartScene.Name, StartScene.Build);
        device.Scenes.Register(Scenes.GalleryScene.Name, Scenes.GalleryScene.Build);
        device.Scenes.Register(CardGalleryScene.Name, CardGalleryScene.Build);
        device.Scenes.Register(GameScene.Name, GameScene.Build);
        device.Scenes.Register(ScoreSheetScene.Name, ScoreSheetScene.Build);
        device.Scenes.Register(ReplayScene.Name, ReplayScene.Build);
        device.Scenes.Register(RecordListScene.Name, RecordListScene.Build);
        GameScene.RegisterTemplates(device);
        Shell.LinkNotice.Attach(device);
        Sound.MatchSounds.Attach(device);
    }
}
