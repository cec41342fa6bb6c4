namespace Brisolo.Server.Tests.Support;

/// <summary>Everything one participant received, in arrival order; tests wait on it and inspect it.</summary>
public sealed class Inbox
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Lock _gate = new();
    private readonly List<object> _received = [];
    private readonly HashSet<int> _taken = [];
    private TaskCompletionSource _arrival = NewArrival();

    public void Add(object notification)
    {
        TaskCompletionSource arrived;
        lock (_gate)
        {
            _received.Add(notification);
            arrived = _arrival;
            _arrival = NewArrival();
        }

        arrived.SetResult();
    }

    /// <summary>All notifications of a type received so far, in order.</summary>
    public IReadOnlyList<T> All<T>()
    {
        lock (_gate)
            return [.. _received.OfType<T>()];
    }

    /// <summary>The first not yet taken notification of a type that matches; waits for it if needed.</summary>
    public async Task<T> Next<T>(Func<T, bool>? match = null)
    {
        using var timeout = new CancellationTokenSource(Patience);
        while (true)
        {
            Task arrival;
            lock (_gate)
            {
                for (var i = 0; i < _received.Count; i++)
                {
                    if (!_taken.Contains(i) && _received[i] is T found && (match is null || match(found)))
                    {
                        _taken.Add(i);
                        return found;
                    }
                }

                arrival = _arrival.Task;
            }

            try
            {
                await arrival.WaitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                throw new TimeoutException($"No {typeof(T).Name} arrived. Received: {string.Join(", ", Names())}");
            }
        }
    }

    private IEnumerable<string> Names()
    {
        lock (_gate)
            return [.. _received.Select(n => n.GetType().Name)];
    }

    private static TaskCompletionSource NewArrival() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
