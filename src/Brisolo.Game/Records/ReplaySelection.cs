using Brisolo.Platform.Engine;

namespace Brisolo.Game.Records;

/// <summary>The record the replay is to show, kept on the device across the scene load that opens the replay.</summary>
public sealed class ReplaySelection : Component
{
    public const string ObjectName = "ReplaySelection";

    public string? Path;

    public static ReplaySelection Of(Device device)
    {
        if (device.Roots.Select(r => r.GetComponent<ReplaySelection>()).OfType<ReplaySelection>().FirstOrDefault() is { } found) return found;
        return device.Build(() =>
        {
            var holder = device.CreateObject(ObjectName);
            device.DontDestroyOnLoad(holder);
            return holder.AddComponent<ReplaySelection>();
        });
    }
}
