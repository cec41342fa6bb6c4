namespace Brisolo.Protocol.Rooms;

/// <summary>
/// Network identity numbers. Each actor allocates ids for the objects it instantiates from its own
/// range (actor × <see cref="PerActor"/> + 1 … + <see cref="PerActor"/> − 1), so instantiation needs no
/// round trip and two actors never collide. Ids below <see cref="PerActor"/> belong to objects that are
/// part of a scene (they exist on every device without being instantiated).
/// </summary>
public static class ViewIds
{
    public const int PerActor = 1000;

    /// <summary>True for an id of an object built into a scene.</summary>
    public static bool IsSceneId(int viewId) => viewId is > 0 and < PerActor;

    /// <summary>The actor whose range holds the id; 0 for a scene id.</summary>
    public static int ActorOf(int viewId) => viewId / PerActor;

    /// <summary>The n-th id (1-based, below <see cref="PerActor"/>) of an actor's range.</summary>
    public static int For(int actorNumber, int n) => actorNumber * PerActor + n;
}
