namespace Brisolo.Server;

/// <summary>
/// TLS from PEM files, section "Tls" (for example <c>--Tls:Certificate=/etc/brisolo/fullchain.pem
/// --Tls:Key=/etc/brisolo/privkey.pem</c>): every <c>https://</c> address in <c>--urls</c> serves this certificate.
/// Both files are read again when they change, so a renewed certificate takes effect without a restart.
/// </summary>
public sealed class TlsSettings
{
    public const string SectionName = "Tls";

    /// <summary>The certificate in PEM, followed by its intermediate certificates (a "fullchain" file).</summary>
    public string Certificate { get; set; } = "";

    /// <summary>The certificate's private key in PEM (PKCS#8, PKCS#1 or SEC1), unencrypted.</summary>
    public string Key { get; set; } = "";

    public bool IsSet => !string.IsNullOrWhiteSpace(Certificate) || !string.IsNullOrWhiteSpace(Key);
}

/// <summary>How the server stops on SIGTERM or Ctrl+C, section "Shutdown".</summary>
public sealed class ShutdownSettings
{
    public const string SectionName = "Shutdown";

    /// <summary>
    /// How long running matches may go on after the players were told that the server restarts; the server stops
    /// earlier once no room has players left. A second signal stops it at once.
    /// </summary>
    public int GraceSeconds { get; set; } = 60;
}

/// <summary>Metrics for Prometheus, section "Metrics".</summary>
public sealed class MetricsSettings
{
    public const string SectionName = "Metrics";

    /// <summary>Serves <c>/metrics</c> in Prometheus' text format; off by default.</summary>
    public bool Enabled { get; set; }

    /// <summary>
    /// An address of its own for <c>/metrics</c> (for example <c>http://10.0.0.5:9464</c>, on the network the scraper is
    /// on); the game's addresses then do not answer it. Empty: it answers on every address the server listens on.
    /// </summary>
    public string Url { get; set; } = "";
}

/// <summary>The console log, section "Log".</summary>
public sealed class LogSettings
{
    public const string SectionName = "Log";
    public const string Text = "text";
    public const string Json = "json";

    /// <summary>"text" (the default: a readable line per event) or "json" (one JSON object per line, for a log collector).</summary>
    public string Format { get; set; } = Text;

    public bool IsJson => string.Equals(Format.Trim(), Json, StringComparison.OrdinalIgnoreCase);
}

/// <summary>A setting the server cannot start with; the message names it.</summary>
public sealed class InvalidSettingException(string setting, string problem)
    : Exception($"{setting}: {problem}")
{
    public string Setting { get; } = setting;
}
