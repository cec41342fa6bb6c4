namespace Brisolo.Bench.Rooms;

/// <summary>
/// Every call carries its sender's seat and the sender's own count of its calls; each receiver keeps what it saw of
/// each sender, so that deliveries that never came, came twice or came out of order are counted at every receiver.
/// </summary>
internal sealed class DeliveryLedger(int rooms)
{
    private readonly int[,] _sent = new int[rooms, RoomsBenchOptions.ClientsPerRoom];
    private readonly List<Receiver> _receivers = [];

    /// <summary>The number of the sender's next call; counts it as sent.</summary>
    public int NextNumber(int room, int seat) => Interlocked.Increment(ref _sent[room, seat]) - 1;

    /// <summary>A sender's call that did not leave: not expected anywhere.</summary>
    public void NotSent(int room, int seat) => Interlocked.Decrement(ref _sent[room, seat]);

    public Receiver NewReceiver(int room, int seat)
    {
        var receiver = new Receiver(room, seat);
        lock (_receivers)
            _receivers.Add(receiver);
        return receiver;
    }

    /// <summary>Counts once the run is over and late deliveries had time to arrive.</summary>
    public Counts Count()
    {
        long lost = 0, duplicated = 0, reordered = 0;
        lock (_receivers)
        {
            foreach (var receiver in _receivers)
            {
                var (seen, twice, early) = receiver.Totals(seat => Volatile.Read(ref _sent[receiver.Room, seat]));
                lost += seen;
                duplicated += twice;
                reordered += early;
            }
        }

        return new Counts(lost, duplicated, reordered);
    }

    public readonly record struct Counts(long Lost, long Duplicated, long Reordered)
    {
        public bool AllDelivered => Lost == 0 && Duplicated == 0 && Reordered == 0;
    }

    /// <summary>One client's view of its room's senders. Its connection's handlers run one at a time.</summary>
    internal sealed class Receiver(int room, int seat)
    {
        private readonly Lock _gate = new();
        private readonly HashSet<int>[] _seen = [.. Enumerable.Range(0, RoomsBenchOptions.ClientsPerRoom).Select(_ => new HashSet<int>())];
        private readonly int[] _highest = [.. Enumerable.Repeat(-1, RoomsBenchOptions.ClientsPerRoom)];
        private long _duplicated;
        private long _reordered;

        public int Room => room;

        public void Saw(int sender, int number)
        {
            lock (_gate)
            {
                if (!_seen[sender].Add(number))
                    _duplicated++;
                else if (number < _highest[sender])
                    _reordered++;
                _highest[sender] = Math.Max(_highest[sender], number);
            }
        }

        /// <summary>Calls of the others that never came, came twice, or came after a later one.</summary>
        public (long Lost, long Duplicated, long Reordered) Totals(Func<int, int> sentBy)
        {
            lock (_gate)
            {
                long lost = 0;
                for (var sender = 0; sender < _seen.Length; sender++)
                {
                    if (sender != seat)
                        lost += sentBy(sender) - _seen[sender].Count;
                }

                return (lost, _duplicated, _reordered);
            }
        }
    }
}
