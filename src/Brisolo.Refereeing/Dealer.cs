using System.Security.Cryptography;
using Brisolo.Rules;

namespace Brisolo.Refereeing;

/// <summary>The room's deck: shuffled uniformly (Fisher–Yates) from the operating system's cryptographic source, so no
/// device chooses or foresees a deal.</summary>
public static class Dealer
{
    public static readonly RandomRange Cryptographic = RandomNumberGenerator.GetInt32;

    public static DeckOrder Shuffled(RandomRange random)
    {
        var deck = DeckOrder.New();
        deck.ShuffleUniformly(random);
        return deck;
    }
}
