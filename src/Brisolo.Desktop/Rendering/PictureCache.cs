using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Brisolo.Platform.Services;
using Brisolo.Platform.UI;

namespace Brisolo.Desktop.Rendering;

/// <summary>
/// Rasterised pictures kept on disk, so a start after the first shows them without drawing them again. Files live in
/// a folder named for the version of the code that draws them (<see cref="VersionOf"/>); folders of other versions are
/// removed when the cache opens. Each file holds the picture's size and a checksum of its pixels (with their mipmaps):
/// a file that is cut short, altered or of another layout is not used, the picture is drawn afresh and written again.
/// The cache never fails a caller: what it cannot read or write it reports once in the log and leaves alone.
/// </summary>
public sealed class PictureCache
{
    private static readonly byte[] Magic = "BRPX"u8.ToArray();
    private const int FormatVersion = 2;
    private const int HeaderSize = 4 + 4 + 4 + 4 + 8;

    private readonly string folder;
    private readonly Logger log;
    private bool reportedRead, reportedWrite;
    private byte[] buffer = [];

    public PictureCache(string root, string version, Logger log)
    {
        this.log = log;
        folder = Path.Combine(root, version);
        RemoveOtherVersions(root);
    }

    /// <summary>
    /// A name for the drawing code of this build: the module ids of the assemblies that hold the pictures' shapes, their
    /// drawing and the rasterising (deterministic builds give the same id for the same code), the font the pictures'
    /// texts come from, and the rasteriser's supersampling.
    /// </summary>
    public static string VersionOf(string fontIdentity)
    {
        var modules = new[] { typeof(Game.GameResources), typeof(Picture), typeof(PictureCache) }
            .Select(t => t.Assembly.ManifestModule.ModuleVersionId.ToString("N"));
        var text = string.Join('|', modules.Append(fontIdentity).Append($"x{PictureRasterizer.Supersampling}").Append($"f{FormatVersion}"));
        return $"{Fnv(Encoding.UTF8.GetBytes(text)):x16}";
    }

    /// <summary>
    /// The <paramref name="length"/> bytes stored for the picture, or null when there are none that can be trusted. They
    /// lie in a buffer the next call reuses: a picture is uploaded before the next is read, and a start that reads all
    /// of them leaves no garbage of their size behind.
    /// </summary>
    public ReadOnlyMemory<byte>? Load(string name, int width, int height, int length)
    {
        var path = PathOf(name, width, height);
        ReadOnlyMemory<byte> bytes;
        try
        {
            if (!File.Exists(path)) return null;
            using var file = File.OpenHandle(path);
            long size = RandomAccess.GetLength(file);
            if (size != HeaderSize + length) bytes = ReadOnlyMemory<byte>.Empty; // not this picture's layout: Unpack refuses it
            else
            {
                if (buffer.Length < size) buffer = new byte[size];
                RandomAccess.Read(file, buffer.AsSpan(0, (int)size), 0);
                bytes = buffer.AsMemory(0, (int)size);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportRead($"The cached picture '{name}' could not be read; it is drawn afresh", e);
            return null;
        }
        var pixels = Unpack(bytes, width, height, length);
        if (pixels == null)
        {
            ReportRead($"The cached picture '{name}' is damaged or incomplete; it is drawn afresh");
            TryDelete(path);
        }
        return pixels;
    }

    /// <summary>Keeps the picture's pixels; the file appears whole or not at all.</summary>
    public void Store(string name, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var path = PathOf(name, width, height);
        var temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BitConverter.TryWriteBytes(header[4..], FormatVersion);
                BitConverter.TryWriteBytes(header[8..], width);
                BitConverter.TryWriteBytes(header[12..], height);
                BitConverter.TryWriteBytes(header[16..], Fnv(pixels));
                stream.Write(header);
                stream.Write(pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (reportedWrite) return;
            reportedWrite = true;
            log.Warning($"Rasterised pictures are not kept in {folder}; every start draws them again ({e.Message})");
        }
    }

    private static ReadOnlyMemory<byte>? Unpack(ReadOnlyMemory<byte> file, int width, int height, int length)
    {
        var bytes = file.Span;
        if (bytes.Length != HeaderSize + length || !bytes[..4].SequenceEqual(Magic)) return null;
        if (BitConverter.ToInt32(bytes[4..]) != FormatVersion || BitConverter.ToInt32(bytes[8..]) != width || BitConverter.ToInt32(bytes[12..]) != height)
            return null;
        if (BitConverter.ToUInt64(bytes[16..]) != Fnv(bytes[HeaderSize..])) return null;
        return file.Slice(HeaderSize, length);
    }

    /// <summary>
    /// FNV-1a over 64-bit words: it tells a damaged file from a whole one, which is all the cache asks; a cryptographic
    /// hash would load the TLS library on the way to the first frame.
    /// </summary>
    internal static ulong Fnv(ReadOnlySpan<byte> data)
    {
        const ulong prime = 1099511628211;
        ulong hash = 14695981039346656037;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words) hash = (hash ^ word) * prime;
        foreach (var b in data[(words.Length * 8)..]) hash = (hash ^ b) * prime;
        return (hash ^ (ulong)data.Length) * prime;
    }

    private string PathOf(string name, int width, int height)
    {
        return Path.Combine(folder, $"{Fnv(Encoding.UTF8.GetBytes($"{name}|{width}x{height}")):x16}.px");
    }

    private void RemoveOtherVersions(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return;
            foreach (var other in Directory.EnumerateDirectories(root).Where(d => Path.GetFileName(d) != Path.GetFileName(folder)))
                Directory.Delete(other, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Pictures of an older version in {root} were not removed ({e.Message})");
        }
    }

    private void ReportRead(string message, Exception? e = null)
    {
        if (reportedRead) return;
        reportedRead = true;
        if (e == null) log.Warning(message); else log.Warning($"{message} ({e.Message})");
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
