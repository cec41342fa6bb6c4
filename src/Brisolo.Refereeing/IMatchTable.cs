using Brisolo.Protocol.Rooms;

namespace Brisolo.Refereeing;

/// <summary>The room as its match's referee sees it: members, objects and delivery. Used under the room's lock.</summary>
public interface IMatchTable
{
    int Master { get; }

    /// <summary>The members' actor numbers, ascending.</summary>
    IReadOnlyList<int> Members { get; }

    /// <summary>The actor that owns the object, 0 for none.</summary>
    int OwnerOf(int viewId);

    /// <summary>The seat the member claims (its "myPlayerNumber"), or −1.</summary>
    int SeatClaimOf(int actor);

    string NicknameOf(int actor);

    /// <summary>The actor number of the member's first entry into the room (its own unless it came back), or
    /// <paramref name="actor"/> itself for one that is not a member.</summary>
    int FirstNumberOf(int actor);

    /// <summary>To these members only, never buffered.</summary>
    void Send(IEnumerable<int> actors, RpcEvent call);

    /// <summary>To every member but <paramref name="except"/> (0: to every member), never buffered.</summary>
    void SendToAllBut(int except, RpcEvent call);

    /// <summary>Into the buffer only, for those who join later; charged to <paramref name="payer"/>'s address.</summary>
    void Keep(RpcEvent call, int payer);
}

/// <summary>What the referee decided about a member's call.</summary>
public readonly record struct Verdict(Verdict.Kinds Kind, string? Reason)
{
    public enum Kinds : byte { Pass, Routed, Refused }

    /// <summary>As sent: to every other member, and buffered.</summary>
    public static Verdict Pass => new(Kinds.Pass, null);

    /// <summary>The referee delivered it (or what each member may know of it) itself.</summary>
    public static Verdict Routed => new(Kinds.Routed, null);

    public static Verdict Refuse(string reason) => new(Kinds.Refused, reason);
}
