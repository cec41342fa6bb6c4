namespace Brisolo.Rules.Tests;

/// <summary>Which card lands at which deck position, over many shuffles, against the even spread of a fair deal.</summary>
public sealed class DeckShuffleTests
{
    private const int Shuffles = 100_000;

    private delegate void SpanShuffle(Span<byte> deck, RandomRange random);

    /// <summary>Pearson's chi-square of the 33 × 33 table of card and position against 1/33 each; about 1024 (its degrees
    /// of freedom, 32 × 32) for a uniform shuffle, with a standard deviation of about 45.</summary>
    private static double ChiSquare(SpanShuffle shuffle)
    {
        var random = new Random(2024);
        var counts = new int[CardIds.DeckSize, CardIds.DeckSize];
        var deck = new byte[CardIds.DeckSize];
        for (int n = 0; n < Shuffles; n++)
        {
            for (int i = 0; i < deck.Length; i++) deck[i] = (byte)i;
            shuffle(deck, random.Next);
            for (int position = 0; position < CardIds.DeckSize; position++) counts[deck[position], position]++;
        }
        double expected = (double)Shuffles / CardIds.DeckSize, chi = 0;
        foreach (int count in counts) chi += (count - expected) * (count - expected) / expected;
        return chi;
    }

    [Fact]
    public void The_room_s_shuffle_puts_every_card_at_every_position_alike_and_the_single_pass_does_not()
    {
        double uniform = ChiSquare(DeckOrder.ShuffleUniformly);
        double singlePass = ChiSquare(DeckOrder.Shuffle);

        Assert.InRange(uniform, 800, 1250);
        Assert.True(singlePass > 20 * uniform, $"single pass {singlePass:F0}, uniform {uniform:F0}");
    }

    [Fact]
    public void The_room_s_shuffle_keeps_every_card_once()
    {
        var random = new Random(7);
        var deck = DeckOrder.New();
        for (int i = 0; i < 50; i++) deck.ShuffleUniformly(random.Next);
        Assert.Equal(Enumerable.Range(0, CardIds.DeckSize), deck.ToCardIds().Order());
    }
}
