using Brisolo.Protocol;
using Brisolo.Server.Connections;

namespace Brisolo.Server.Rooms;

/// <summary>
/// The bytes of one room's buffered events. Up to the room's guaranteed share they count against the room alone;
/// beyond it an event takes its bytes from the budgets of its sender's address, of its network and of all rooms
/// together as well. So a room that buffers no more than a whole match is never refused for what other rooms,
/// addresses or networks hold, while what many addresses can pin is bounded by those budgets. Used under the room's
/// lock; the shared budgets are thread-safe.
/// </summary>
internal sealed class BufferBudget(ServerLimits limits, ByteBudget allRooms)
{
    /// <summary>Bytes of the events within the share.</summary>
    private long _own;

    /// <summary>Bytes of the events beyond it.</summary>
    private long _beyond;

    public long Used => _own + _beyond;

    /// <summary>
    /// Takes the bytes of <paramref name="added"/> in place of <paramref name="replaced"/>, the sender's own earlier
    /// events (paid by the same address), or answers why they do not fit and takes nothing.
    /// </summary>
    public OperationResult? TryTake(CachedEvent added, List<CachedEvent> replaced)
    {
        long freedOwn = 0, freedBeyond = 0;
        foreach (var earlier in replaced)
        {
            if (earlier.BeyondShare)
                freedBeyond += earlier.Bytes;
            else
                freedOwn += earlier.Bytes;
        }

        if (Used - freedOwn - freedBeyond + added.Bytes > limits.MaxBufferedBytesPerRoom)
            return OperationResult.Fail(ErrorCode.CacheFull, $"{added.Bytes} more bytes do not fit in the room's buffer of {limits.MaxBufferedBytesPerRoom}.");
        ReadOnlySpan<ByteBudget> budgets = [allRooms, added.Payer.Buffered, added.Payer.Network.Buffered];
        var own = _own - freedOwn;
        if (own + added.Bytes <= limits.GuaranteedBufferedBytesPerRoom)
        {
            if (freedBeyond > 0)
                ByteBudget.GiveAll(freedBeyond, budgets);
            (_own, _beyond, added.BeyondShare) = (own + added.Bytes, _beyond - freedBeyond, false);
            return null;
        }

        // A call that replaces earlier ones beyond the share takes only what it adds to them, so it fits even when
        // the budgets are full, unless it is larger than they were.
        var growth = added.Bytes - freedBeyond;
        if (growth > 0 && !ByteBudget.TryTakeAll(growth, budgets))
        {
            return OperationResult.Fail(ErrorCode.CacheFull,
                $"Beyond the room's share of {limits.GuaranteedBufferedBytesPerRoom} bytes, {added.Bytes} more do not fit in what its sender's " +
                $"address ({added.Payer.Buffered.Limit}), network ({added.Payer.Network.Buffered.Limit}) or all rooms ({allRooms.Limit}) may buffer.");
        }

        if (growth < 0)
            ByteBudget.GiveAll(-growth, budgets);
        (_own, _beyond, added.BeyondShare) = (own, _beyond + growth, true);
        return null;
    }

    /// <summary>Gives back the bytes of an event removed from the buffer.</summary>
    public void Give(CachedEvent removed)
    {
        if (!removed.BeyondShare)
        {
            _own -= removed.Bytes;
            return;
        }

        _beyond -= removed.Bytes;
        ByteBudget.GiveAll(removed.Bytes, allRooms, removed.Payer.Buffered, removed.Payer.Network.Buffered);
    }
}
