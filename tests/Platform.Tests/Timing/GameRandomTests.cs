/*
 * Checks the draws of GameRandom from fixed seeds: the ends of integer and float ranges, and that
 * equal seeds repeat a sequence.
 */
using Platform.Timing;

namespace Platform.Tests.Timing;

public class GameRandomTests
{
    [Fact]
    public void An_integer_range_never_returns_its_upper_end_and_reaches_every_other_value()
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(random.Range(3, 7));
        }
        // HashSet promises no order, so the seen values are sorted before the comparison; 7 must
        // be missing.
        Assert.Equal([3, 4, 5, 6], seen.Order());
        // An empty range, with both ends equal, gives that end back instead of throwing.
        Assert.Equal(5, random.Range(5, 5));
    }

    [Fact]
    public void A_float_range_stays_within_both_ends_in_either_order()
    {
        var random = new GameRandom(4);
        for (int i = 0; i < 2000; i++)
        {
            float up = random.Range(0.9f, 1.1f);
            float down = random.Range(2f, -2f);
            Assert.InRange(up, 0.9f, 1.1f);
            Assert.InRange(down, -2f, 2f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 100)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 100)));
    }
}
