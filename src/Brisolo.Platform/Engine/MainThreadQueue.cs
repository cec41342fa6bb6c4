using System.Collections.Concurrent;

namespace Brisolo.Platform.Engine;

/// <summary>Work posted from any thread (network, web answers) that runs on the device's main thread at the start of a frame.</summary>
public sealed class MainThreadQueue(Device device)
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public bool IsEmpty => queue.IsEmpty;

    /// <summary>Runs what was queued before this call; work queued while pumping waits for the next frame,
    /// and so does everything behind work that asked for a scene load, so it reaches the new scene. A frame does this
    /// first; a program that runs the device on a clock of its own may also take in what arrived between two frames.</summary>
    public void Pump()
    {
        for (int n = queue.Count; n > 0 && !device.Scenes.IsLoading && queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { device.Log.Error("Main-thread work failed", e); }
        }
    }
}
