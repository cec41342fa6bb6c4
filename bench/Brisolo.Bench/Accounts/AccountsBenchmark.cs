using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using Brisolo.Protocol.Accounts;
using Brisolo.Server;
using Brisolo.Server.Accounts;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Logging;

namespace Brisolo.Bench.Accounts;

/// <summary>
/// Logins through the real login endpoint on loopback, against a real SQLite file, by C clients for a fixed time.
/// Reports logins per second and per CPU-second of this process (server and clients together, so the per-core
/// figure is a floor for the server alone), the time the server spent inside PasswordHasher apart (its own timing,
/// and the CPU that many verifies cost at the single-thread baseline measured in the same run).
/// </summary>
internal static class AccountsBenchmark
{
    // The server's meter and histogram of the time spent in PasswordHasher.
    private const string AccountsMeter = "Brisolo.Accounts";
    private const string HashHistogram = "brisolo.accounts.pass_hash.duration";

    public static async Task<int> RunAsync(string[] args)
    {
        var options = Options.Parse(args);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"accounts: {options.Users} accounts, {options.Concurrency} concurrent clients, {options.WarmupSeconds} s warm-up + " +
            $"{options.Seconds} s measured, {Environment.ProcessorCount} cores, " +
            $"{new AccountHashing { Workers = options.Workers }.EffectiveWorkers} hashing workers"));

        var baseline = HasherBaseline(TimeSpan.FromSeconds(2));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"PasswordHasher alone, one thread: {baseline:F2} ms per verify = {1000 / baseline:F1} verifies/s per core"));

        var folder = Directory.CreateTempSubdirectory("brisolo-bench-accounts-").FullName;
        try
        {
            var settings = new AccountSettings { DataFolder = folder };
            settings.RateLimits.Login.PerAddress = 0;
            (settings.RateLimits.Register.PerAddress, settings.RateLimits.Register.PerName) = (0, 0);
            settings.Hashing.Workers = options.Workers;
            await using var server = await BrisoloServer.StartAsync("http://127.0.0.1:0", new BrisoloServerOptions
            {
                Accounts = settings,
                Limits = Brisolo.Bench.Rooms.BenchServer.FromOneAddress(new ServerLimits()),
                ConfigureLogging = l => l.ClearProviders(),
            });

            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = options.Concurrency })
            {
                BaseAddress = new Uri(server.Address, AccountPaths.BasePath),
            };
            var users = Enumerable.Range(0, options.Users).Select(i => ($"Spieler{i}", AccountSecrets.Md5Hex($"passwort{i}"))).ToArray();
            await Task.WhenAll(users.Select(u => RegisterAsync(http, u.Item1, u.Item2)));

            using var hashTime = new HashTimer();
            using var stop = new CancellationTokenSource();
            var counts = new long[options.Concurrency];
            var failures = new long[options.Concurrency];
            var clients = Enumerable.Range(0, options.Concurrency)
                .Select(c => LoginLoopAsync(http, users, c, counts, failures, stop.Token))
                .ToArray();

            await Task.Delay(TimeSpan.FromSeconds(options.WarmupSeconds));
            var process = Process.GetCurrentProcess();
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var loginsBefore = counts.Sum();
            hashTime.Start();
            var clock = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
            var wall = clock.Elapsed.TotalSeconds;
            var logins = counts.Sum() - loginsBefore;
            var (hashSeconds, verifies) = hashTime.Stop();
            process.Refresh();
            var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
            await stop.CancelAsync();
            await Task.WhenAll(clients);

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"logins: {logins} in {wall:F1} s = {logins / wall:F1} logins/s; CPU {cpu:F1} s of {Environment.ProcessorCount * wall:F1} s available"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"per core: {logins / cpu:F1} logins per CPU-second (server and clients)"));
            // The server times each verify by the clock, waits for a core included; its CPU cost is the baseline's.
            var verifyMs = 1000 * hashSeconds / Math.Max(1, verifies);
            var hasherCpu = verifies * baseline / 1000;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"in PasswordHasher (server's own timing): {verifies} verifies, {hashSeconds:F1} s, {verifyMs:F2} ms each = {verifyMs / baseline:F2}x the baseline"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"CPU in PasswordHasher: {hasherCpu:F1} s = {100 * hasherCpu / cpu:F0}% of the CPU time; the rest of a login costs " +
                $"{1000 * (cpu - hasherCpu) / Math.Max(1, logins):F2} ms CPU"));
            var failed = failures.Sum();
            if (failed > 0)
            {
                Console.Error.WriteLine($"{failed} logins did not answer 0");
                return 1;
            }

            return 0;
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task RegisterAsync(HttpClient http, string username, string digest)
    {
        var answer = await PostAsync(http, AccountPaths.Register,
        [
            ("token", AccountSecrets.TokenOf(AccountSecrets.DefaultRegister)), ("pass", digest), ("email", username + "@example.org"),
            ("is_newsletter", "0"), ("username", username),
        ]);
        if (answer != "0")
            throw new InvalidOperationException($"Registering {username} answered {answer}.");
    }

    private static async Task LoginLoopAsync(
        HttpClient http, (string Name, string Digest)[] users, int client, long[] counts, long[] failures, CancellationToken stop)
    {
        var token = AccountSecrets.TokenOf(AccountSecrets.DefaultLogin);
        var random = new Random(client);
        while (!stop.IsCancellationRequested)
        {
            var (name, digest) = users[random.Next(users.Length)];
            try
            {
                var answer = await PostAsync(http, AccountPaths.Login, [("token", token), ("pass", digest), ("username", name)], stop);
                if (answer == "0")
                    counts[client]++;
                else
                    failures[client]++;
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
        }
    }

    private static async Task<string> PostAsync(
        HttpClient http, string path, (string Name, string Value)[] fields, CancellationToken stop = default)
    {
        using var response = await http.PostAsync(path, Form(fields), stop);
        return await response.Content.ReadAsStringAsync(stop);
    }

    private static FormUrlEncodedContent Form((string Name, string Value)[] fields) =>
        new(fields.Select(f => KeyValuePair.Create(f.Name, f.Value)));

    /// <summary>Milliseconds per verify of PasswordHasher with its defaults, on the calling thread.</summary>
    private static double HasherBaseline(TimeSpan duration)
    {
        var hasher = new PasswordHasher<object>();
        var digest = AccountSecrets.Md5Hex("passwort");
        var hash = hasher.HashPassword(null!, digest);
        var clock = Stopwatch.StartNew();
        var verifies = 0;
        while (clock.Elapsed < duration)
        {
            if (hasher.VerifyHashedPassword(null!, hash, digest) == PasswordVerificationResult.Failed)
                throw new InvalidOperationException("The baseline hash did not verify.");
            verifies++;
        }

        return clock.Elapsed.TotalMilliseconds / verifies;
    }

    /// <summary>Adds up the server's own record of the time its verifies took, from the moment it is started.</summary>
    private sealed class HashTimer : IDisposable
    {
        private readonly MeterListener _listener = new();
        private double _seconds;
        private long _verifies;
        private volatile bool _on;

        public HashTimer()
        {
            _listener.InstrumentPublished = (instrument, listener) =>
            {
                if (instrument.Meter.Name == AccountsMeter && instrument.Name == HashHistogram)
                    listener.EnableMeasurementEvents(instrument);
            };
            _listener.SetMeasurementEventCallback<double>((_, seconds, tags, _) =>
            {
                if (!_on)
                    return;
                foreach (var tag in tags)
                {
                    if (tag is { Key: "operation", Value: "verify" })
                    {
                        lock (this)
                        {
                            _seconds += seconds;
                            _verifies++;
                        }
                    }
                }
            });
            _listener.Start();
        }

        public void Start() => _on = true;

        public (double Seconds, long Verifies) Stop()
        {
            _on = false;
            lock (this)
                return (_seconds, _verifies);
        }

        public void Dispose() => _listener.Dispose();
    }

    /// <summary><c>Workers</c> 0: the server's default count of hashing workers.</summary>
    private sealed record Options(int Users, int Concurrency, int Seconds, int WarmupSeconds, int Workers)
    {
        public static Options Parse(string[] args)
        {
            int Value(string name, int fallback, int max)
            {
                var at = Array.IndexOf(args, "--" + name);
                var value = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
                return Math.Clamp(value, 1, max);
            }

            return new Options(
                Users: Value("users", 32, 1000),
                Concurrency: Value("concurrency", Environment.ProcessorCount, 256),
                Seconds: Value("seconds", 10, 120),
                WarmupSeconds: Value("warmup", 2, 30),
                Workers: args.Contains("--workers") ? Value("workers", 0, 256) : 0);
        }
    }
}
