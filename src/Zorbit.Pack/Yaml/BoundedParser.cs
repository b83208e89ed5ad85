using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Zorbit.Pack;

/// <summary>
/// Hands a parser's events on and stops, at the event that goes too far, a source that could not be loaded
/// or walked safely: values nested more than <see cref="MaxDepth"/> deep, an alias inside the value it
/// names (which repeats without end) or naming no anchor, a key without a value, and more than
/// <see cref="MaxValues"/> values once every alias is counted at the size of what it repeats, so that
/// aliases of aliases cannot grow a small file exponentially.
/// </summary>
internal sealed class BoundedParser : IParser
{
    /// <summary>Far deeper than hand-written sources nest, and far below what the readers' recursion can take.</summary>
    public const int MaxDepth = 100;

    public const int MaxValues = 100_000;

    readonly string _file;
    readonly IParser _inner;
    readonly List<Open> _open = new();

    /// <summary>The size of each anchored value read so far; -1 while the value is still open.</summary>
    readonly Dictionary<string, long> _anchors = new(StringComparer.Ordinal);

    long _values;

    public BoundedParser(string file, IParser inner)
    {
        _file = file;
        _inner = inner;
    }

    public ParsingEvent? Current => _inner.Current;

    public bool MoveNext()
    {
        if (!_inner.MoveNext())
        {
            return false;
        }
        switch (_inner.Current)
        {
            case DocumentStart:
                _anchors.Clear();
                break;
            case Scalar scalar:
                AddChild(scalar);
                Count(scalar, 1);
                if (!scalar.Anchor.IsEmpty)
                {
                    _anchors[scalar.Anchor.Value] = 1;
                }
                break;
            case AnchorAlias alias:
                AddChild(alias);
                Count(alias, Repeated(alias));
                break;
            case NodeEvent start when start is MappingStart or SequenceStart:
                AddChild(start);
                if (_open.Count >= MaxDepth)
                {
                    throw Fault(start, $"values nest more than {MaxDepth} deep here; flatten the file");
                }
                _open.Add(new Open(start.Anchor.IsEmpty ? null : start.Anchor.Value, _values, start is MappingStart));
                Count(start, 1);
                if (!start.Anchor.IsEmpty)
                {
                    _anchors[start.Anchor.Value] = -1;
                }
                break;
            case MappingEnd or SequenceEnd:
                Close(_inner.Current);
                break;
        }
        return true;
    }

    long Repeated(AnchorAlias alias)
    {
        string name = alias.Value.Value;
        if (!_anchors.TryGetValue(name, out long size))
        {
            throw Fault(alias, $"the alias *{name} names no anchor; write &{name} on a value before it");
        }
        if (size < 0)
        {
            throw Fault(alias, $"the alias *{name} stands inside the value &{name} it repeats, which would repeat without end");
        }
        return size;
    }

    void AddChild(ParsingEvent value)
    {
        if (_open.Count > 0)
        {
            Open parent = _open[^1];
            _open[^1] = parent with { Children = parent.Children + 1, LastChild = value };
        }
    }

    void Close(ParsingEvent end)
    {
        Open open = _open[^1];
        _open.RemoveAt(_open.Count - 1);
        if (open.Mapping && open.Children % 2 == 1)
        {
            throw Fault(open.LastChild ?? end, "malformed YAML: this key has no value");
        }
        if (open.Anchor is { } anchor)
        {
            _anchors[anchor] = _values - open.ValuesBefore;
        }
    }

    void Count(ParsingEvent at, long values)
    {
        _values += values;
        if (_values > MaxValues)
        {
            throw Fault(at, at is AnchorAlias alias
                ? $"with the alias *{alias.Value.Value} here the file holds more than {MaxValues} values, every alias counted at the size of what it repeats; repeat less"
                : $"the file holds more than {MaxValues} values; split it");
        }
    }

    SourceFault Fault(ParsingEvent at, string message) =>
        new(new PackError(_file, (int)at.Start.Line, (int)at.Start.Column, message));

    readonly record struct Open(string? Anchor, long ValuesBefore, bool Mapping)
    {
        public int Children { get; init; }

        public ParsingEvent? LastChild { get; init; }
    }
}
