namespace Brisolo.Desktop.Hosting;

/// <summary>What the command line asks of this run.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public int? Seed { get; init; }
    public string? ServerUrl { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool Gallery { get; init; }
    /// <summary>Frames to let the scene settle before the screenshot is taken.</summary>
    public int SettleFrames { get; init; } = 30;
    public string? DataFolder { get; init; }

    public static readonly string Usage =
        "Aufruf: Brisolo.Desktop [--scene NAME] [--seed N] [--server URL] [--screenshot DATEI.png] [--gallery] [--data ORDNER]";

    /// <summary>Parses the arguments; an unknown or incomplete one gives an error text instead.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (arg)
            {
                case "--gallery": o = o with { Gallery = true }; break;
                case "--scene" or "--server" or "--screenshot" or "--data" or "--seed" or "--settle-frames":
                    var value = Next();
                    if (string.IsNullOrWhiteSpace(value)) return (null, $"{arg} braucht einen Wert.");
                    switch (arg)
                    {
                        case "--scene": o = o with { Scene = value }; break;
                        case "--server":
                            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
                                return (null, $"--server erwartet eine http- oder https-Adresse, nicht \"{value}\".");
                            o = o with { ServerUrl = value };
                            break;
                        case "--screenshot": o = o with { ScreenshotPath = value }; break;
                        case "--data": o = o with { DataFolder = value }; break;
                        case "--seed":
                            if (!int.TryParse(value, out var seed)) return (null, $"--seed erwartet eine ganze Zahl, nicht \"{value}\".");
                            o = o with { Seed = seed };
                            break;
                        case "--settle-frames":
                            if (!int.TryParse(value, out var frames) || frames < 1) return (null, "--settle-frames erwartet eine Zahl ab 1.");
                            o = o with { SettleFrames = frames };
                            break;
                    }
                    break;
                default:
                    return (null, $"Unbekannte Option \"{arg}\".\n{Usage}");
            }
        }
        return (o, null);
    }
}
