using System.Collections;

namespace Brisolo.Platform.Engine;

/// <summary>Resumes a routine once the device clock has advanced by the given seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes a routine on the first frame its condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    internal Component Owner { get; }
    internal Stack<IEnumerator> Stack { get; } = new();
    internal double ResumeAt = double.NegativeInfinity;
    internal long ResumeAfterFrame = long.MinValue;
    internal Func<bool>? ResumeWhen;
    internal Coroutine? Awaiting;
    public bool IsFinished { get; internal set; }
}

/// <summary>Steps every routine of a device once a frame. A routine yields null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, a nested enumerator or a <see cref="Coroutine"/>.</summary>
public sealed class RoutineRunner(Device device)
{
    private readonly List<Coroutine> running = [];

    /// <summary>Stepped clocks add up fractions like 0.1 with rounding error; a wait ends when it is due within this.</summary>
    private const double TimeTolerance = 1e-6;

    public int Count => running.Count;

    internal Coroutine Start(Component owner, IEnumerator body)
    {
        var routine = new Coroutine(owner, body);
        if (owner.Destroyed || !owner.gameObject.activeInHierarchy)
        {
            device.Log.Warning($"Routine on inactive object '{owner.gameObject.Name}' not started");
            routine.IsFinished = true;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Coroutine routine)
    {
        routine.IsFinished = true;
        running.Remove(routine);
    }

    /// <summary>A routine that ran to its end lets the routines waiting for it go on in the same frame.</summary>
    private void Finish(Coroutine routine)
    {
        Stop(routine);
        foreach (var waiting in running.Where(r => r.Awaiting == routine).ToList())
            Advance(waiting);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running.Where(r => r.Owner == owner).ToList()) Stop(r);
    }

    internal void StopAllOn(GameObject obj)
    {
        foreach (var r in running.Where(r => r.Owner.gameObject == obj).ToList()) Stop(r);
    }

    /// <summary>Resumes every routine whose wait is over; routines started during this step wait for the next frame.</summary>
    internal void Step()
    {
        foreach (var routine in running.ToArray())
        {
            if (routine.IsFinished) continue;
            if (routine.Awaiting is { IsFinished: false }) continue;
            if (device.Time.Now + TimeTolerance < routine.ResumeAt) continue;
            if (device.Time.FrameCount <= routine.ResumeAfterFrame) continue;
            if (routine.ResumeWhen != null && !Guard(routine, routine.ResumeWhen)) continue;
            Advance(routine);
        }
    }

    private bool Guard(Coroutine routine, Func<bool> condition)
    {
        try { return condition(); }
        catch (Exception e)
        {
            device.Log.Error($"Routine condition of {routine.Owner.GetType().Name} failed", e);
            Stop(routine);
            return false;
        }
    }

    private void Advance(Coroutine routine)
    {
        routine.ResumeAt = double.NegativeInfinity;
        routine.ResumeAfterFrame = device.Time.FrameCount;
        routine.ResumeWhen = null;
        routine.Awaiting = null;
        while (!routine.IsFinished)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                device.Log.Error($"Routine of {routine.Owner.GetType().Name} on '{routine.Owner.gameObject.Name}' failed", e);
                Stop(routine);
                return;
            }
            if (routine.IsFinished) return;
            if (!moved)
            {
                routine.Stack.Pop();
                if (routine.Stack.Count == 0) { Finish(routine); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    routine.ResumeAt = device.Time.Now + w.Seconds;
                    return;
                case WaitUntil u:
                    if (Guard(routine, u.Condition)) continue;
                    routine.ResumeWhen = u.Condition;
                    return;
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    routine.Awaiting = other;
                    return;
                default:
                    return; // anything else waits one frame, like null
            }
        }
    }
}
