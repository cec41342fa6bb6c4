/*
 * Checks that routines wait on the device's own clock, which only Tick moves, and that they end
 * with the object that started them.
 */
using System.Collections;
using Brisolo.Platform.Engine;

namespace Brisolo.Platform.Tests.Engine;

public class RoutineTests
{
    /// <summary>
    /// Routines are started on a component, so an empty one is enough to own them.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void Waits_run_on_the_stepped_clock_and_nest()
    {
        using var device = new Device();
        var host = device.CreateObject("Host").AddComponent<Host>();
        var log = new List<string>();
        bool gate = false;

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(1f);
            log.Add($"inner {device.Time.Now:0.0}");
        }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return new WaitForSeconds(3f);
            log.Add($"after 3s {device.Time.Now:0.0}");
            yield return Inner();
            yield return new WaitUntil(() => gate);
            log.Add($"gate {device.Time.Now:0.0}");
            yield return host.StartCoroutine(Inner());
            log.Add("done");
        }

        var routine = host.StartCoroutine(Outer());
        Assert.Equal(["start"], log);
        for (int i = 0; i < 50; i++) device.Tick(0.1);   // t = 5.0
        gate = true;
        for (int i = 0; i < 20; i++) device.Tick(0.1);   // t = 7.0
        // The gate opens at 5.0 but is noticed in the next tick, hence 5.1, and the nested wait of
        // one second ends at 6.1. The first Inner starts at 3.0 and so ends at 4.0.
        Assert.Equal(["start", "after 3s 3.0", "inner 4.0", "gate 5.1", "inner 6.1", "done"], log);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void Routines_stop_with_their_component_and_a_failing_routine_is_logged()
    {
        using var device = new Device();
        var obj = device.CreateObject("Host");
        var host = obj.AddComponent<Host>();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        IEnumerator Fail() { yield return null; throw new InvalidOperationException("bad"); }

        host.StartCoroutine(Count());
        host.StartCoroutine(Fail());
        device.Tick(0.1);
        device.Destroy(obj);
        device.Tick(0.1);
        device.Tick(0.1);
        // Counted once at the start and once in each of two ticks: the object is destroyed only at
        // the end of the second, so the third adds nothing.
        Assert.Equal(3, ticks);
        Assert.Equal(0, device.Routines.Count);
        // Fail throws in the first tick; that is logged once, and Count runs on beside it.
        Assert.Equal(1, device.Log.ErrorCount);
    }
}
