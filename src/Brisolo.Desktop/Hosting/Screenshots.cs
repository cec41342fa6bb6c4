using Brisolo.Game.Scenes;
using Brisolo.Platform.Engine;
using Raylib_cs;

namespace Brisolo.Desktop.Hosting;

/// <summary>Saves a picture of the window at the moments the table's player reports (the cut, the choice, a finished
/// trick, game over), a few frames later so the moment is on screen.</summary>
public sealed class Screenshots : Component
{
    private const int FramesToSettle = 20;
    public string folder = "";
    public string prefix = "";
    private readonly List<(string Name, long Frame)> due = [];

    public static void Follow(Device device, GameSceneAutoPlayer player, string folder, string prefix)
    {
        var shots = player.gameObject.AddComponent<Screenshots>();
        shots.folder = folder;
        shots.prefix = prefix;
        player.Moment += moment => shots.due.Add((moment, device.Time.FrameCount + FramesToSettle));
    }

    protected override void Update()
    {
        foreach (var shot in due.Where(s => s.Frame <= Device.Time.FrameCount).ToList())
        {
            due.Remove(shot);
            Save(Path.Combine(folder, $"{prefix}{shot.Name}.png"));
        }
    }

    /// <summary>The window's last drawn frame, read back from the screen.</summary>
    private void Save(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetFullPath(folder));
            if (Raylib.ExportImage(image, Path.GetFullPath(path))) Device.Log.Info($"Screenshot written to {path}");
            else Device.Log.Error($"Screenshot '{path}' not written");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
