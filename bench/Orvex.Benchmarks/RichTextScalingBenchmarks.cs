using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Orvex.UI;

namespace Orvex.Benchmarks;

/// <summary>
/// Parsing rich text of Count characters: one of '&lt;' signs that never close, one of tags that open
/// and close. Goal: the cost per character ("Per unit") at 100,000 characters within 2 times the cost at 100.
/// </summary>
[Config(typeof(Config))]
public class RichTextScalingBenchmarks
{
    sealed class Config : ManualConfig
    {
        public Config()
        {
            AddJob(Job.ShortRun);
            AddColumn(new PerUnitColumn());
        }
    }

    [Params(100, 1_000, 10_000, 100_000)]
    public int Count { get; set; }

    readonly RichTextParser _parser = new();
    readonly List<LayoutChar> _chars = new();
    string _unclosed = "";
    string _tagged = "";

    [GlobalSetup]
    public void Setup()
    {
        _unclosed = Repeat("a<b", Count);
        _tagged = Repeat("<b>x</b> ", Count);
    }

    static string Repeat(string piece, int length)
    {
        var text = new StringBuilder(length + piece.Length);
        while (text.Length < length)
        {
            text.Append(piece);
        }
        return text.ToString(0, length);
    }

    [Benchmark]
    public int ParseUnclosedTags()
    {
        _chars.Clear();
        _parser.Parse(_unclosed, rich: true, GlyphStyle.Regular, _chars);
        return _chars.Count;
    }

    [Benchmark]
    public int ParseClosedTags()
    {
        _chars.Clear();
        _parser.Parse(_tagged, rich: true, GlyphStyle.Regular, _chars);
        return _chars.Count;
    }
}
