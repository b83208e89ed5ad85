using Orvex.Lua.Runtime;

namespace Orvex.Lua.Tests;

public sealed class PointerTableTests
{
    /// <summary>
    /// Random adds, replacements and removals against a dictionary: removal moves later entries of a probe run
    /// back, so a wrong move shows as a key that is no longer found (or found after removal).
    /// </summary>
    [Theory]
    [InlineData(1, 64)]
    [InlineData(2, 16)]
    [InlineData(3, 4096)]
    public void Finds_what_a_dictionary_finds_through_adds_and_removals(int seed, int keyRange)
    {
        var random = new Random(seed);
        var table = new PointerTable<string>();
        var model = new Dictionary<nint, string>();
        for (int step = 0; step < 20_000; step++)
        {
            // Addresses are aligned, as Lua's are: low bits carry no information for the hash.
            nint key = (random.Next(keyRange) + 1) * 16;
            if (random.Next(3) == 0)
            {
                bool removed = table.Remove(key, out string? value);
                Assert.Equal(model.Remove(key, out string? expected), removed);
                Assert.Equal(expected, value);
            }
            else
            {
                string value = "v" + step;
                table.Set(key, value);
                model[key] = value;
            }
            Assert.Equal(model.Count, table.Count);
        }
        for (nint key = 16; key <= (keyRange + 1) * 16; key += 16)
        {
            Assert.Equal(model.GetValueOrDefault(key), table.Find(key));
        }
    }

    [Fact]
    public void Address_zero_is_never_found_nor_stored()
    {
        var table = new PointerTable<string>();
        for (int i = 1; i <= 100; i++)
        {
            table.Set(i * 8, "x");
        }
        Assert.Null(table.Find(0));
        Assert.False(table.Remove(0, out _));
        Assert.Equal(100, table.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Set(0, "zero"));
    }
}
