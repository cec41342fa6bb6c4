/*
 * Checks when a component's hooks run: on creation, in each frame, on disabling and on
 * destruction. Most tests add a Recorder, step the device with Tick and compare the journal with
 * the expected order. Two small private components cover what a Recorder cannot show: the state
 * seen in Awake and a hook that throws.
 */
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

public class LifecycleTests
{
    private const double Frame = 1 / 60.0;

    [Fact]
    public void Hooks_run_in_engine_order_from_creation_to_destroy()
    {
        using var device = new Device();
        var journal = new List<string>();
        var obj = device.CreateObject("A");
        obj.AddComponent(new Recorder { Journal = journal, Label = "a" });
        device.Tick(Frame);
        device.Tick(Frame);
        device.Destroy(obj);
        Assert.False(obj.IsDestroyed); // takes effect at the end of the frame
        device.Tick(Frame);
        Assert.True(obj.IsDestroyed);
        // Three ticks give three updates: the last one still runs after Destroy was called,
        // because the object lives until the end of that frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update", "a.Update", "a.OnDisable", "a.OnDestroy"], journal);
    }

    [Fact]
    public void Built_objects_wake_only_after_the_builder_wired_them()
    {
        using var device = new Device();
        string? seenInAwake = null;
        // Build holds Awake back until the delegate has returned. If Awake ran inside
        // AddComponent, it would call the default Seen, which does nothing, and seenInAwake would
        // stay null.
        device.Build(() =>
        {
            var obj = device.CreateObject("Wired");
            var probe = obj.AddComponent<AwakeProbe>();
            probe.Seen = s => seenInAwake = s;
            probe.Value = "wired";
            return obj;
        });
        Assert.Equal("wired", seenInAwake);
    }

    [Fact]
    public void Inactive_objects_wait_for_Awake_and_disabling_stops_updates_and_routines()
    {
        using var device = new Device();
        var journal = new List<string>();
        var parent = device.CreateObject("P");
        // The parent is inactive before the child is made, so the child gets no hook at all, not
        // even Awake.
        parent.SetActive(false);
        var child = device.CreateObject("C", parent);
        var rec = child.AddComponent(new Recorder { Journal = journal, Label = "c" });
        device.Tick(Frame);
        Assert.Empty(journal);

        parent.SetActive(true);
        int steps = 0;
        rec.StartCoroutine(Forever(() => steps++));
        device.Tick(Frame);
        rec.enabled = false;
        device.Tick(Frame);
        parent.SetActive(false);
        device.Tick(Frame);
        // Disabling the component already gave OnDisable, so deactivating the parent afterwards
        // does not give a second one.
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.OnDisable"], journal);
        Assert.Equal(3, steps); // started at once, then two frames; deactivation stops it, disabling alone does not
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        using var device = new Device();
        var journal = new List<string>();
        // The failing object is made first, so its exception comes before the Recorder's turn and
        // would stop it if it left the frame.
        device.CreateObject("Bad").AddComponent<Thrower>();
        device.CreateObject("Good").AddComponent(new Recorder { Journal = journal, Label = "g" });
        device.Tick(Frame);
        Assert.Contains("g.Update", journal);
        Assert.True(device.Log.ErrorCount >= 1);
    }

    private static System.Collections.IEnumerator Forever(Action step)
    {
        // The step runs before the first yield, which is why it already counts once when the
        // routine is started.
        while (true) { step(); yield return null; }
    }

    private sealed class AwakeProbe : Component
    {
        public string Value = "";
        public Action<string> Seen = _ => { };
        protected override void Awake() => Seen(Value);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}
