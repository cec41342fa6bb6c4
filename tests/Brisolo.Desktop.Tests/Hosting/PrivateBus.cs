using System.Diagnostics;

namespace Brisolo.Desktop.Tests.Hosting;

/// <summary>A session bus of this test's own, as a desktop session has one.</summary>
public sealed class PrivateBus : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Process daemon;

    private PrivateBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    private const string BusConfig = """
        <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
         "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
        <busconfig>
          <type>session</type>
          <listen>unix:tmpdir=/tmp</listen>
          <policy context="default">
            <allow send_destination="*" eavesdrop="true"/>
            <allow eavesdrop="true"/>
            <allow own="*"/>
          </policy>
        </busconfig>
        """;

    public static async Task<PrivateBus> StartAsync()
    {
        // A bus of its own configuration: it starts no services, so a notification daemon or a keyring installed on
        // the machine cannot answer for the fake one.
        var config = Path.Combine(Directory.CreateTempSubdirectory("brisolo-bus-").FullName, "bus.conf");
        File.WriteAllText(config, BusConfig);
        var daemon = Process.Start(new ProcessStartInfo("dbus-daemon")
        {
            ArgumentList = { "--config-file=" + config, "--nofork", "--print-address" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var address = await daemon.StandardOutput.ReadLineAsync().WaitAsync(Patience);
        Assert.False(string.IsNullOrEmpty(address), "dbus-daemon printed no address");
        return new PrivateBus(daemon, address!);
    }

    public static async Task Eventually(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("never happened: " + what);
            await Task.Delay(20);
        }
    }

    public void Dispose()
    {
        daemon.Kill();
        daemon.WaitForExit();
        daemon.Dispose();
    }
}

