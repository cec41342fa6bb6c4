using System.IO.Pipes;
using System.Security.Cryptography;
using System.Text;
using Brisolo.Game.Lobby;
using Brisolo.Platform.Engine;

namespace Brisolo.Desktop.Hosting;

/// <summary>
/// One running copy per profile takes the invitation links: a copy started with a link while another runs on the same
/// data folder hands the link over and ends. The channel is a local pipe only this user can open; what comes through it
/// is one line of data, never more than a link's length.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    private static readonly TimeSpan ConnectWait = TimeSpan.FromMilliseconds(500);
    private readonly CancellationTokenSource stop = new();

    private LinkHandOver() { }

    public static string PipeName(string dataFolder) =>
        "brisolo-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(dataFolder))))[..16];

    /// <summary>Hands the link to the copy running on this data folder; false when none takes it.</summary>
    public static bool TryHandOver(string dataFolder, string link)
    {
        try
        {
            using var pipe = new NamedPipeClientStream(".", PipeName(dataFolder), PipeDirection.Out, PipeOptions.CurrentUserOnly);
            pipe.Connect(ConnectWait);
            using var writer = new StreamWriter(pipe, new UTF8Encoding(false));
            writer.WriteLine(link);
            return true;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Takes links handed over by later copies and gives them to the device's link handling.</summary>
    public static LinkHandOver Listen(string dataFolder, Device device)
    {
        var handOver = new LinkHandOver();
        _ = Task.Run(() => handOver.Accept(PipeName(dataFolder), device));
        return handOver;
    }

    private async Task Accept(string name, Device device)
    {
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var pipe = new NamedPipeServerStream(name, PipeDirection.In, 1, PipeTransmissionMode.Byte,
                    PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);
                await pipe.WaitForConnectionAsync(stop.Token);
                var line = await ReadLine(pipe);
                if (line.Length > 0)
                    device.MainThread.Post(() => ProcessDeepLinkMngr.Of(device).onDeepLinkActivated(line));
            }
            catch (OperationCanceledException) { return; }
            catch (IOException e)
            {
                device.Log.Warning($"An invitation link could not be taken over: {e.Message}");
                await Task.Delay(ConnectWait);
            }
        }
    }

    /// <summary>One line, cut at a link's greatest length.</summary>
    private static async Task<string> ReadLine(Stream pipe)
    {
        var buffer = new byte[Invitation.MaxLinkLength + 2];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = await pipe.ReadAsync(buffer.AsMemory(length));
            if (read == 0) break;
            length += read;
            if (Array.IndexOf(buffer, (byte)'\n', 0, length) >= 0) break;
        }
        var text = Encoding.UTF8.GetString(buffer, 0, length);
        int end = text.IndexOf('\n');
        return (end >= 0 ? text[..end] : text).Trim();
    }

    public void Dispose() => stop.Cancel();
}
