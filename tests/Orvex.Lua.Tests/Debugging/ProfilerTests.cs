/*
 * Profiles short scripts and checks where the samples land and what stopping leaves in place.
 * Stacks maps a call stack, written as frames joined by ";" with the outermost first, to its
 * number of samples. The counts are set low because sampling depends on the machine's speed.
 */
using Orvex.Lua.Debugging;

namespace Orvex.Lua.Tests.Debugging;

public sealed class ProfilerTests : LuaTest
{
    /// <summary>
    /// Adds up the samples of the stacks whose innermost frame, the text after the last ";", passes
    /// the test.
    /// </summary>
    static long SamplesWhere(IReadOnlyDictionary<string, long> stacks, Func<string, bool> leaf) =>
        stacks.Where(s => leaf(s.Key.Split(';')[^1])).Sum(s => s.Value);

    [Fact]
    public void Samples_name_the_slow_function_and_credit_a_slow_host_call_to_a_frame_of_its_own()
    {
        Lua.RegisterFunction("nap", frame =>
        {
            Thread.Sleep(30);
            return 0;
        });
        LuaProfiler profiler = LuaProfiler.Start(Lua);
        Lua.DoString("""
            local function busy()
              local s = 0
              for i = 1, 3e6 do s = s + i % 3 end
              return s
            end
            local function rest() nap() end
            function run() busy() rest() end
            run()
            """, "Work");
        profiler.Stop();
        IReadOnlyDictionary<string, long> stacks = profiler.Stacks();
        // A Lua frame reads as name, chunk and the line where the function starts. On failure the
        // message lists all the stacks.
        Assert.True(SamplesWhere(stacks, f => f.StartsWith("busy (Work:1)", StringComparison.Ordinal)) >= 5, string.Join("\n", stacks));
        // The host call slept about 30 ms: it holds samples as a frame above the Lua function that called it.
        Assert.Contains(stacks, s => s.Key.EndsWith(";rest (Work:6);nap [host]", StringComparison.Ordinal) && s.Value >= 10);
        // A sample belongs to exactly one stack, so the counts must add up to the total.
        Assert.Equal(stacks.Values.Sum(), profiler.SampleCount);
    }

    [Fact]
    public void Stopping_takes_the_profiler_off_the_hook_and_the_time_limit_keeps_working()
    {
        Lua.ScriptTimeLimit = TimeSpan.FromMilliseconds(200);
        LuaProfiler profiler = LuaProfiler.Start(Lua);
        Assert.Contains("ran longer than", Assert.Throws<LuaScriptException>(() => Lua.DoString("while true do end", "Loop")).Message);
        profiler.Stop();
        long samples = profiler.SampleCount;
        // Long enough to gather samples if the profiler were still on the hook.
        Lua.DoString("local s = 0 for i = 1, 3e6 do s = s + 1 end", "After");
        Assert.Equal(samples, profiler.SampleCount);
        // The limit uses the hook too, so stopping the profiler must remove only its own part.
        Assert.Contains("ran longer than", Assert.Throws<LuaScriptException>(() => Lua.DoString("while true do end", "Loop")).Message);
    }
}
