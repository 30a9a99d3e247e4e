/*
 * Pins down the random draws that game code relies on: which bounds a range includes, what an
 * empty range gives, and that a seed fixes the whole sequence. Most tests draw from a generator of
 * their own; the last compares the runtime's generator with a separate one of the same seed.
 */
using HazardSprint.Platform.Core;

namespace HazardSprint.Platform.Tests.Loop;

public sealed class GameRandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    [InlineData(0, 10)]
    public void A_whole_number_draw_covers_the_range_but_never_its_upper_bound(int min, int maxExclusive)
    {
        var random = new GameRandom(42);
        var seen = new HashSet<int>();

        for (int i = 0; i < 5000; i++)
        {
            int v = random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }

        // Also proves that no value is missing: -2 to 2 must give exactly -2, -1, 0 and 1 over the
        // 5000 draws.
        Assert.Equal(Enumerable.Range(min, maxExclusive - min), seen.Order());
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    public void A_whole_number_draw_over_an_empty_range_gives_its_lower_bound(int min, int maxExclusive)
    {
        var random = new GameRandom(7);
        // With 4 and 1 the result is 4, even though it lies above the upper bound.
        Assert.Equal(min, random.Range(min, maxExclusive));
    }

    [Fact]
    public void A_float_draw_stays_within_both_bounds()
    {
        var random = new GameRandom(42);
        for (int i = 0; i < 5000; i++) Assert.InRange(random.Range(-1.5f, 2.5f), -1.5f, 2.5f);
    }

    // These seeds were searched for once: their first float draw lands exactly on a bound.
    [Theory]
    [InlineData(7416653, 2f, 5f, 2f)]
    [InlineData(24917099, 2f, 5f, 5f)]
    [InlineData(24917099, -1f, 1f, 1f)]
    public void A_float_draw_can_give_either_bound_itself(int seed, float min, float max, float expected)
    {
        Assert.Equal(expected, new GameRandom(seed).Range(min, max));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_reseeding_starts_them_again()
    {
        var one = new GameRandom(2024);
        var two = new GameRandom(2024);
        var other = new GameRandom(2025);
        var first = new List<float>();
        var different = 0;

        for (int i = 0; i < 200; i++)
        {
            int a = one.Range(0, 1000);
            Assert.Equal(a, two.Range(0, 1000));
            if (a != other.Range(0, 1000)) different++;
            float f = one.Range(0f, 1f);
            Assert.Equal(f, two.Range(0f, 1f));
            first.Add(f);
            // The result is unused; the draw keeps this generator in step with the other two.
            other.Range(0f, 1f);
        }
        // Different seeds may agree by chance, about once in 1000 draws, so a few matches are
        // allowed.
        Assert.True(different > 150, $"another seed gave the same whole numbers {200 - different} times out of 200");

        one.Reseed(2024);
        for (int i = 0; i < 200; i++)
        {
            // Whole and float draws advance one sequence, so this draw must be repeated to reach
            // the same floats.
            one.Range(0, 1000);
            Assert.Equal(first[i], one.Range(0f, 1f));
        }
    }

    [Fact]
    public void The_runtime_draws_from_the_seed_of_its_services()
    {
        var a = new Fixtures.TestRuntime(seed: 99).Runtime.Random;
        var b = new GameRandom(99);
        // Equal from the first draw on, so building the runtime must not use up any draws.
        for (int i = 0; i < 20; i++) Assert.Equal(b.Range(0, 100), a.Range(0, 100));
    }
}
