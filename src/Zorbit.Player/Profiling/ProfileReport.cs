/*
 * Turns sample counts, keyed by call stacks written outermost function first and joined with
 * semicolons, into a file and a text table. Write picks one of two encodings by the file's
 * extension, while Table formats the ranking that Top computes. Nothing is cached: each call reads
 * the stacks again, so all results agree only while that dictionary stays unchanged. Sample counts
 * become time in one place, by multiplying with the sampling interval.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Zorbit.Player.Profiling;

/// <summary>
/// What the profiler's samples say: a flame graph file (folded stacks, one "outer;inner;leaf COUNT" line per
/// stack, read by flamegraph.pl, inferno and speedscope; or speedscope's own JSON when the file ends in
/// ".json") and a table of the functions with the most time of their own.
/// </summary>
internal sealed class ProfileReport(IReadOnlyDictionary<string, long> stacks, TimeSpan interval)
{
    /// <summary>Rows of the table at the end of a run.</summary>
    public const int TopCount = 20;

    double Milliseconds(long samples) => samples * interval.TotalMilliseconds;

    long Total => stacks.Values.Sum();

    /// <summary>
    /// Replaces an existing file; errors from creating the folder or writing go to the caller.
    /// </summary>
    public void Write(string file)
    {
        string? folder = Path.GetDirectoryName(file);
        // A bare file name gives an empty folder, which CreateDirectory would reject with an
        // exception.
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        File.WriteAllText(file, file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? Speedscope() : Folded());
    }

    public string Folded()
    {
        var text = new StringBuilder();
        // Ordinal order makes the text independent of the dictionary's own order, so equal samples
        // give equal files.
        foreach ((string stack, long count) in stacks.OrderBy(static s => s.Key, StringComparer.Ordinal))
        {
            text.Append(stack).Append(' ').Append(count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Frames are stored once and samples refer to them by index. At 10 ms, "main" 1 and "main;f" 3
    /// give frames main, f, samples [0], [0,1] and weights 10, 30.
    /// </summary>
    public string Speedscope()
    {
        var frames = new List<string>();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var samples = new JsonArray();
        var weights = new JsonArray();
        foreach ((string stack, long count) in stacks.OrderBy(static s => s.Key, StringComparer.Ordinal))
        {
            var sample = new JsonArray();
            foreach (string frame in stack.Split(';'))
            {
                if (!index.TryGetValue(frame, out int at))
                {
                    // The index is the list's count before the add, so it must be taken first.
                    at = frames.Count;
                    index[frame] = at;
                    frames.Add(frame);
                }
                sample.Add(at);
            }
            // Samples and weights are matched by position, so both must grow together; the weights
            // add up to endValue.
            samples.Add(sample);
            weights.Add(Milliseconds(count));
        }
        var profile = new JsonObject
        {
            ["$schema"] = "https://www.speedscope.app/file-format-schema.json",
            ["name"] = "Zorbit Lua profile",
            ["exporter"] = "Zorbit player",
            ["shared"] = new JsonObject { ["frames"] = new JsonArray(frames.Select(static f => (JsonNode)new JsonObject { ["name"] = f }).ToArray()) },
            ["profiles"] = new JsonArray(new JsonObject
            {
                ["type"] = "sampled",
                ["name"] = "Lua",
                ["unit"] = "milliseconds",
                ["startValue"] = 0,
                ["endValue"] = Milliseconds(Total),
                ["samples"] = samples,
                ["weights"] = weights,
            }),
        };
        return profile.ToJsonString();
    }

    /// <summary>The functions by time of their own (self) and time with what they called (total), most self time first.</summary>
    public IReadOnlyList<(string Function, long Self, long Total)> Top()
    {
        var self = new Dictionary<string, long>(StringComparer.Ordinal);
        var total = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach ((string stack, long count) in stacks)
        {
            string[] frames = stack.Split(';');
            // Only the last frame, the leaf, was running when the sample was taken.
            self[frames[^1]] = self.GetValueOrDefault(frames[^1]) + count;
            // Distinct counts a recursive function once per stack: "a;b;a" with 2 samples adds 2
            // to a's total, not 4.
            foreach (string frame in frames.Distinct(StringComparer.Ordinal))
            {
                total[frame] = total.GetValueOrDefault(frame) + count;
            }
        }
        // Total holds every function, including those that were never a leaf, whose self count is
        // then 0. Ties fall back to total, then name, to keep the order stable.
        return total.Keys
            .Select(f => (f, self.GetValueOrDefault(f), total[f]))
            .OrderByDescending(static r => r.Item2).ThenByDescending(static r => r.Item3).ThenBy(static r => r.f, StringComparer.Ordinal)
            .Take(TopCount).ToList();
    }

    public string Table()
    {
        // At least 1, so the percentages never divide by zero; the heading still prints the real
        // total.
        long all = Math.Max(1, Total);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Lua profile: {Total} samples of {interval.TotalMilliseconds:0.###} ms ({Milliseconds(Total):0.#} ms of Lua). Top {TopCount} by self time:\n");
        text.Append("   self ms  self %   total ms total %  function\n");
        foreach ((string function, long self, long total) in Top())
        {
            text.Append(CultureInfo.InvariantCulture, $"{Milliseconds(self),10:0.0} {100.0 * self / all,6:0.0}% {Milliseconds(total),10:0.0} {100.0 * total / all,6:0.0}%  {function}\n");
        }
        return text.ToString();
    }
}
