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
    /// <summary>A game against the computer with this many seats (2 or 4), the player on seat 1.</summary>
    public int? VsComputer { get; init; }
    /// <summary>A bot taps for the player.</summary>
    public bool AutoPlay { get; init; }
    /// <summary>Whole matches without a window, in virtual time.</summary>
    public bool Headless { get; init; }
    /// <summary>Headless: whole matches on the rules alone, without devices, server or scenes.</summary>
    public bool Engine { get; init; }
    public int Matches { get; init; } = 1;
    /// <summary>Headless matches played at the same time; each has devices of its own.</summary>
    public int Workers { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);
    /// <summary>Headless: a second device watches every match and must agree on its score.</summary>
    public bool Observer { get; init; } = true;
    /// <summary>Headless soak: every seat raises whenever it may.</summary>
    public bool RaiseOften { get; init; }
    /// <summary>A match of humans: the room to join or create, and the seat taken there.</summary>
    public string? Room { get; init; }
    public int Seat { get; init; } = 1;
    /// <summary>With --room and --autoplay: pictures of the table's moments go into this folder.</summary>
    public string? ShotsFolder { get; init; }
    /// <summary>An invitation link the app was opened with: its room's information opens once the lobby lists it.</summary>
    public string? Link { get; init; }
    /// <summary>Where the window writes its first frame's moment and each frame's times (the start-up benchmark reads them).</summary>
    public string? TimingsPath { get; init; }
    /// <summary>Match records go into this folder (and all are kept) instead of the data folder's last fifty.</summary>
    public string? RecordFolder { get; init; }
    /// <summary>Opens the replay of this match record.</summary>
    public string? ReplayFile { get; init; }
    /// <summary>Registers the program as the desktop's opener of brisolo:// links, then ends.</summary>
    public bool RegisterLinks { get; init; }
    /// <summary>Puts the menu entry with the app's icon in place, which opens brisolo:// links too, then ends (the installer's step).</summary>
    public bool DesktopEntry { get; init; }
    /// <summary>Takes the menu entry and the link handler out again, then ends (the uninstaller's step).</summary>
    public bool RemoveDesktopEntry { get; init; }
    /// <summary>Writes the app's icon in every size into this folder, laid out as an icon theme, then ends.</summary>
    public string? IconsFolder { get; init; }

    public static readonly string Usage =
        "Aufruf: Brisolo.Desktop [--scene NAME] [--seed N] [--server URL] [--screenshot DATEI.png] [--gallery] [--data ORDNER]"
        + " [--vs-computer 2|4] [--autoplay] [--headless [--engine] --matches N [--workers N] [--no-observer]]"
        + " [--room NAME --seat N [--shots ORDNER]] [--link EINLADUNG] [--register-links] [--timings DATEI]"
        + " [--desktop-entry] [--remove-desktop-entry] [--icons ORDNER]"
        + " [--record ORDNER] [--replay DATEI.jsonl]";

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
                case "--autoplay": o = o with { AutoPlay = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--engine": o = o with { Engine = true }; break;
                case "--no-observer": o = o with { Observer = false }; break;
                case "--raise-often": o = o with { RaiseOften = true }; break;
                case "--register-links": o = o with { RegisterLinks = true }; break;
                case "--desktop-entry": o = o with { DesktopEntry = true }; break;
                case "--remove-desktop-entry": o = o with { RemoveDesktopEntry = true }; break;
                case "--vs-computer" or "--matches" or "--workers":
                    if (!int.TryParse(Next(), out var count) || count < 1) return (null, $"{arg} erwartet eine Zahl ab 1.");
                    switch (arg)
                    {
                        case "--vs-computer" when count is not (2 or 4): return (null, "--vs-computer erwartet 2 oder 4.");
                        case "--vs-computer": o = o with { VsComputer = count }; break;
                        case "--matches": o = o with { Matches = count }; break;
                        case "--workers": o = o with { Workers = count }; break;
                    }
                    break;
                case "--seat":
                    if (!int.TryParse(Next(), out var seatNr) || seatNr is < 1 or > 4) return (null, "--seat erwartet eine Zahl von 1 bis 4.");
                    o = o with { Seat = seatNr };
                    break;
                case "--room" or "--shots" or "--link" or "--timings" or "--record" or "--replay" or "--icons":
                    var text = Next();
                    if (string.IsNullOrWhiteSpace(text)) return (null, $"{arg} braucht einen Wert.");
                    o = arg switch
                    {
                        "--room" => o with { Room = text },
                        "--shots" => o with { ShotsFolder = text },
                        "--timings" => o with { TimingsPath = text },
                        "--record" => o with { RecordFolder = text },
                        "--replay" => o with { ReplayFile = text },
                        "--icons" => o with { IconsFolder = text },
                        _ => o with { Link = text },
                    };
                    break;
                // The desktop's link handler starts the app with the brisolo:// link itself.
                case var link when link.StartsWith("brisolo://", StringComparison.OrdinalIgnoreCase):
                    o = o with { Link = link };
                    break;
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
        if (o.Headless && (o.VsComputer == null || !o.AutoPlay))
            return (null, "--headless spielt nur gegen den Computer mit --vs-computer 2|4 und --autoplay.");
        if (o.Engine && !o.Headless) return (null, "--engine gibt es nur mit --headless.");
        return (o, null);
    }
}
