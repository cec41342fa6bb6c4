using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Brisolo.Bench.Lobby;
using Brisolo.Protocol.Accounts;

namespace Brisolo.Bench.Attacks;

/// <summary>
/// Wrong log-ins at one registered name ("Anna") from every guessing address, or with <c>--spray</c> at a different
/// made-up name each time (which costs the server a full hash check every time, and meets no pause of a name). Each
/// address guesses as often as the server's limit of log-ins per address lets it (once every 2 s, spread over the
/// addresses), as a patient attacker would: faster, its tries would only meet that limit (<c>--pace-ms</c> sets
/// another interval, say 20 for the burst of a crowd). Meanwhile the owner, who
/// logged in from 127.0.0.1 before, logs in every 3 s, and every second a device of the owner's that never logged in
/// before tries from a fresh address (127.0.2.x). Reports the guesses the server checked, its answers, how the owner
/// fared, and the server's CPU time.
/// </summary>
internal static class AccountGuessing
{
    private const string Owner = "Anna";

    /// <summary>The server's default limit of log-ins per address is 30 a minute.</summary>
    private static readonly TimeSpan PerAddress = TimeSpan.FromSeconds(2);
    private static readonly string OwnerDigest = AccountSecrets.Md5Hex("richtig1");

    public static async Task<int> RunAsync(ServerProcess server, GuessingOptions options)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"guessing: {options.Addresses} clients from {options.Describe()} guess " +
            $"{(options.Spray ? "log-ins of made-up names" : $"the password of \"{Owner}\"")} for {options.Seconds} s"));
        var service = new Uri(server.Address, AccountPaths.BasePath);
        using var owner = FromAddress.Http(service, FromAddress.Players);
        var registered = await PostAsync(owner, AccountPaths.Register, ("token", AccountSecrets.TokenOf(AccountSecrets.DefaultRegister)),
            ("pass", OwnerDigest), ("email", "anna@example.org"), ("is_newsletter", "0"), ("username", Owner));
        if (registered.Answer != "0" || (await LoginAsync(owner, Owner, OwnerDigest)).Answer != "0")
            throw new InvalidOperationException($"The owner could not register and log in: {registered.Answer}");

        var guessers = Enumerable.Range(0, options.Addresses).Select(i => FromAddress.Http(service, options.Address(i))).ToList();
        var answers = new ConcurrentDictionary<string, int>();
        var ownerLogins = new List<(string Answer, double Milliseconds)>();
        var newDevice = new List<(string Answer, double Milliseconds)>();
        var cpu = server.CpuTime;
        var clock = Stopwatch.StartNew();
        using (var end = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds)))
        {
            await Task.WhenAll([
                .. guessers.Select((g, i) => GuessAsync(g, i, options.Pace ?? PerAddress, options.Spray, answers, end.Token)),
                // Within the limit per address too, which is not what this run measures.
                OwnerAsync(_ => LoginAsync(owner, Owner, OwnerDigest), TimeSpan.FromSeconds(3), ownerLogins, end.Token),
                OwnerAsync(async i =>
                {
                    using var device = FromAddress.Http(service, new IPAddress([127, 0, 2, (byte)(2 + i % FromAddress.AttackersPerNetwork)]));
                    return await LoginAsync(device, Owner, OwnerDigest);
                }, TimeSpan.FromSeconds(1), newDevice, end.Token),
            ]);
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        var cpuSeconds = (server.CpuTime - cpu).TotalSeconds;
        var checkedGuesses = answers.GetValueOrDefault("1");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"answers: {string.Join(", ", answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} {a.Value}"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"guesses checked: {checkedGuesses} in {elapsed:F1} s = {60 * checkedGuesses / elapsed:F0} a minute from {options.Describe()}"));
        Console.WriteLine(Summary("the owner from its known address", ownerLogins));
        Console.WriteLine(Summary("the owner from new devices", newDevice));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"server CPU: {cpuSeconds:F1} s in {elapsed:F1} s ({100 * cpuSeconds / elapsed / Environment.ProcessorCount:F0}% of {Environment.ProcessorCount} cores)"));
        foreach (var guesser in guessers)
            guesser.Dispose();
        return 0;
    }

    private static string Summary(string who, List<(string Answer, double Milliseconds)> logins) =>
        logins.Count == 0
            ? $"{who}: no log-in in the time"
            : string.Create(CultureInfo.InvariantCulture,
                $"{who}: {logins.Count(l => l.Answer == "0")} of {logins.Count} log-ins answered 0 " +
                $"({string.Join(", ", logins.GroupBy(l => l.Answer).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}"))}), " +
                $"in {logins.Min(l => l.Milliseconds):F0}-{logins.Max(l => l.Milliseconds):F0} ms, median {Median(logins):F0} ms");

    private static double Median(List<(string Answer, double Milliseconds)> logins)
    {
        var sorted = logins.Select(l => l.Milliseconds).Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>One guess every <paramref name="interval"/>, the addresses' first ones spread over one interval.</summary>
    private static async Task GuessAsync(
        HttpClient guesser, int index, TimeSpan interval, bool spray, ConcurrentDictionary<string, int> answers, CancellationToken end)
    {
        try
        {
            await Task.Delay(interval * (index % 100) / 100, end);
            using var pace = new PeriodicTimer(interval);
            for (var guess = 0; await pace.WaitForNextTickAsync(end); guess++)
            {
                var name = spray ? $"S{index}x{guess}" : Owner;
                var (answer, _) = await LoginAsync(guesser, name, AccountSecrets.Md5Hex($"x{index}y{guess}"));
                answers.AddOrUpdate(answer, 1, (_, n) => n + 1);
            }
        }
        catch (OperationCanceledException)
        {
            // the time is up
        }
    }

    /// <summary>The owner's <paramref name="login"/> with the right password, once every <paramref name="every"/>.</summary>
    private static async Task OwnerAsync(
        Func<int, Task<(string, double)>> login, TimeSpan every, List<(string, double)> logins, CancellationToken end)
    {
        using var pace = new PeriodicTimer(every);
        try
        {
            for (var i = 0; await pace.WaitForNextTickAsync(end); i++)
                logins.Add(await login(i));
        }
        catch (OperationCanceledException)
        {
            // the time is up
        }
    }

    private static Task<(string Answer, double Milliseconds)> LoginAsync(HttpClient client, string username, string digest) =>
        PostAsync(client, AccountPaths.Login, ("token", AccountSecrets.TokenOf(AccountSecrets.DefaultLogin)), ("pass", digest), ("username", username));

    /// <summary>The answer's text, or the HTTP status for one that is not a coded answer, and how long it took.</summary>
    private static async Task<(string Answer, double Milliseconds)> PostAsync(HttpClient client, string path, params (string Name, string Value)[] fields)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var response = await client.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Name, f.Value))));
            var answer = response.StatusCode == HttpStatusCode.OK
                ? await response.Content.ReadAsStringAsync()
                : ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);
            return (answer, clock.Elapsed.TotalMilliseconds);
        }
        catch (HttpRequestException e)
        {
            return (e.HttpRequestError.ToString(), clock.Elapsed.TotalMilliseconds);
        }
    }
}
