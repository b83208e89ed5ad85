namespace Orvex.Lua.Benchmarks;

/// <summary>The host type every benchmark calls into.</summary>
public sealed class BenchTarget
{
    public int Value { get; set; }

    public int Add(int a, int b) => a + b;

    public static int Multiply(int a, int b) => a * b;
}
