using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.Extensions.Logging;

namespace Brisolo.Server;

/// <summary>
/// The certificate of the https addresses, read from the PEM files of <see cref="TlsSettings"/>. A handshake that comes
/// after the files changed (a renewal rewrote them, or moved their links to new ones) gets the new certificate; while a
/// new pair cannot be read, half-written say, handshakes keep the one before.
/// </summary>
internal sealed class ServerCertificate : IDisposable
{
    /// <summary>How often at most a handshake looks at the files.</summary>
    private static readonly TimeSpan CheckInterval = TimeSpan.FromSeconds(1);

    private readonly TlsSettings _settings;
    private readonly TimeProvider _clock;
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private X509Certificate2 _current;
    private FileStamp _stamp;
    private long _nextCheck;

    /// <exception cref="InvalidSettingException">A file is missing, or the pair does not make a certificate with its key.</exception>
    public ServerCertificate(TlsSettings settings, TimeProvider clock, ILogger log)
    {
        _settings = settings;
        _clock = clock;
        _log = log;
        if (string.IsNullOrWhiteSpace(settings.Certificate))
            throw new InvalidSettingException("Tls:Certificate", "an https address needs the certificate's PEM file, and Tls:Key its key's");
        if (string.IsNullOrWhiteSpace(settings.Key))
            throw new InvalidSettingException("Tls:Key", "the PEM file of the certificate's private key is not set");
        foreach (var (setting, path) in new[] { ("Tls:Certificate", settings.Certificate), ("Tls:Key", settings.Key) })
        {
            if (!File.Exists(path))
                throw new InvalidSettingException(setting, $"the file {path} does not exist or cannot be seen by this user");
        }

        _stamp = FileStamp.Of(settings);
        try
        {
            _current = Load(settings);
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new InvalidSettingException("Tls:Certificate", $"{settings.Certificate} with the key {settings.Key} is no usable certificate: {e.Message}");
        }

        _nextCheck = clock.GetTimestamp();
        log.LogInformation("TLS certificate {Subject}, valid until {NotAfter:u}", _current.Subject, _current.NotAfter.ToUniversalTime());
    }

    /// <summary>The certificate for a handshake starting now.</summary>
    public X509Certificate2 Current
    {
        get
        {
            if (_clock.GetTimestamp() < Volatile.Read(ref _nextCheck))
                return Volatile.Read(ref _current);
            lock (_gate)
            {
                if (_clock.GetTimestamp() >= _nextCheck)
                {
                    ReloadIfChanged();
                    Volatile.Write(ref _nextCheck, _clock.GetTimestamp() + (long)(CheckInterval.TotalSeconds * _clock.TimestampFrequency));
                }

                return _current;
            }
        }
    }

    public void Dispose() => _current.Dispose();

    private void ReloadIfChanged()
    {
        FileStamp stamp;
        try
        {
            stamp = FileStamp.Of(_settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("The TLS files cannot be looked at ({Error}); the certificate stays as it was", e.Message);
            return;
        }

        if (stamp == _stamp)
            return;
        try
        {
            // The one before is not disposed: handshakes under way may still hold it.
            var renewed = Load(_settings);
            Volatile.Write(ref _current, renewed);
            _stamp = stamp;
            _log.LogInformation("TLS certificate reloaded: {Subject}, valid until {NotAfter:u}", renewed.Subject, renewed.NotAfter.ToUniversalTime());
        }
        catch (Exception e) when (e is CryptographicException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Most likely caught between writing the certificate and its key: the next look tries again.
            _log.LogWarning("The changed TLS files do not make a certificate yet ({Error}); the previous one stays", e.Message);
        }
    }

    private static X509Certificate2 Load(TlsSettings settings)
    {
        using var pem = X509Certificate2.CreateFromPemFile(settings.Certificate, settings.Key);
        // A key that lives only in memory cannot be used by the TLS stack on every system; the exported form can.
        return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
    }

    /// <summary>What the two files are now: where their links lead, their length and last write.</summary>
    private readonly record struct FileStamp(string Certificate, long CertificateLength, DateTime CertificateWritten, string Key, long KeyLength, DateTime KeyWritten)
    {
        public static FileStamp Of(TlsSettings settings)
        {
            var certificate = Resolved(settings.Certificate);
            var key = Resolved(settings.Key);
            return new FileStamp(certificate.FullName, certificate.Length, certificate.LastWriteTimeUtc, key.FullName, key.Length, key.LastWriteTimeUtc);
        }

        private static FileInfo Resolved(string path)
        {
            var file = new FileInfo(path);
            return file.LinkTarget is not null && file.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target ? target : file;
        }
    }
}
