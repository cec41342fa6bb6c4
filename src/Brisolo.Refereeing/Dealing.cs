using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>
/// Where each room's deals draw from: the operating system's cryptographic source, unless the embedding program asks
/// for deals that repeat (a seed the embedding program gives): a run of whole matches on a server of
/// its own that must play the same again from the same seed.
/// </summary>
public sealed class Dealing(int? repeatableSeed)
{
    public RandomRange For(string roomName)
    {
        if (repeatableSeed is not { } seed) return Dealer.Cryptographic;
        var random = new Random(seed ^ StableHash(roomName));
        return random.Next;
    }

    /// <summary>FNV-1a: the same for a name in every process, unlike <see cref="string.GetHashCode()"/>.</summary>
    private static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)hash;
    }
}
