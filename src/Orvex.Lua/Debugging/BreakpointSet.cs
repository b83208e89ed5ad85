namespace Orvex.Lua.Debugging;

/// <summary>
/// The breakpoints of every chunk, replaced whole when one chunk's change so that the line hook reads them
/// without a lock. The set of lines that hold a breakpoint in any chunk lets most lines pass at once.
/// </summary>
internal sealed class BreakpointSet
{
    public static readonly BreakpointSet Empty = new(new Dictionary<string, Dictionary<int, Entry>>(StringComparer.Ordinal));

    private readonly Dictionary<string, Dictionary<int, Entry>> _byChunk;
    private readonly HashSet<int> _lines;

    private BreakpointSet(Dictionary<string, Dictionary<int, Entry>> byChunk)
    {
        _byChunk = byChunk;
        _lines = byChunk.Values.SelectMany(static lines => lines.Keys).ToHashSet();
    }

    public bool HasLine(int line) => _lines.Count > 0 && _lines.Contains(line);

    public Entry? Find(string chunk, int line) =>
        _byChunk.TryGetValue(chunk, out Dictionary<int, Entry>? lines) && lines.TryGetValue(line, out Entry? entry) ? entry : null;

    public BreakpointSet With(string chunk, IReadOnlyList<LuaBreakpoint> breakpoints)
    {
        var byChunk = new Dictionary<string, Dictionary<int, Entry>>(_byChunk, StringComparer.Ordinal);
        if (breakpoints.Count == 0)
        {
            byChunk.Remove(chunk);
        }
        else
        {
            var lines = new Dictionary<int, Entry>();
            foreach (LuaBreakpoint breakpoint in breakpoints)
            {
                lines[breakpoint.Line] = new Entry(breakpoint);
            }
            byChunk[chunk] = lines;
        }
        return new BreakpointSet(byChunk);
    }

    /// <summary>One breakpoint and how often its line was reached with its condition true.</summary>
    public sealed class Entry(LuaBreakpoint breakpoint)
    {
        public LuaBreakpoint Breakpoint { get; } = breakpoint;

#pragma warning disable CA1051 // counted with Interlocked
        public int Hits;
#pragma warning restore CA1051
    }
}
