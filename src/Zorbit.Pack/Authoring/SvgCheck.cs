using System.Xml;

namespace Zorbit.Pack;

/// <summary>
/// Reads an SVG drawing before it is drawn and refuses what would reach outside it or run away. A drawing
/// has no document type, imports no style sheet and links only to its own elements ("#id") and to embedded
/// <c>data:</c> content; an embedded drawing obeys the same rules, an embedded picture stays within the
/// texture size. Elements nest at most <see cref="MaxDepth"/> deep and number at most
/// <see cref="MaxElements"/>, counted as drawn: through every <c>&lt;use&gt;</c> and <c>url(#id)</c>
/// reference and into embedded drawings, so that references to references cannot multiply a small file.
/// Brackets in values and style sheets nest at most <see cref="MaxDepth"/> deep too, and the style
/// sheets' rules times the elements they are matched against stay within <see cref="MaxStyleChecks"/>.
/// </summary>
internal sealed class SvgCheck
{
    /// <summary>Far deeper than drawings nest, and far below what the drawing library's recursion can take.</summary>
    public const int MaxDepth = 100;

    /// <summary>Drawn in a few seconds; each element costs the drawing library tens of microseconds and kilobytes.</summary>
    public const int MaxElements = 100_000;

    /// <summary>How many drawings deep embedded drawings may go below the file's own.</summary>
    public const int MaxEmbedding = 3;

    /// <summary>Every style rule is matched against every element, a fraction of a microsecond each.</summary>
    public const long MaxStyleChecks = 1_000_000;

    readonly string _file;
    readonly int _embedding;
    readonly List<Element> _elements = new();
    readonly List<Reference> _references = new();
    readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    readonly List<int> _open = new();
    IXmlLineInfo _lines = null!;
    long _own;
    long _styleRules;
    (int Line, int Column) _firstStyle;

    SvgCheck(string file, int embedding)
    {
        _file = file;
        _embedding = embedding;
    }

    /// <summary>Checks the drawing <paramref name="file"/> (product path) of <paramref name="bytes"/>; a fault raises a <see cref="SourceFault"/>.</summary>
    public static void Run(string file, byte[] bytes) => new SvgCheck(file, 0).Read(bytes);

    /// <summary>What one document draws: its elements as drawn, and how deep they nest as drawn.</summary>
    readonly record struct Drawn(long Elements, int Depth);

    /// <summary>An element: its parent, what it draws of itself (one, or more with an embedded drawing), how deep that goes.</summary>
    record struct Element(int Parent, long Own, int OwnDepth, int Line, int Column, bool Style = false);

    /// <summary>A link from element <paramref name="From"/> to the element named <paramref name="Id"/>, drawn again where it is used.</summary>
    readonly record struct Reference(int From, string Id, int Line, int Column);

    Drawn Read(byte[] bytes)
    {
        using XmlReader reader = ImageDecoder.SafeReader(bytes);
        _lines = (IXmlLineInfo)reader;
        try
        {
            while (reader.Read())
            {
                switch (reader.NodeType)
                {
                    case XmlNodeType.Element:
                        StartElement(reader);
                        break;
                    case XmlNodeType.EndElement:
                        _open.RemoveAt(_open.Count - 1);
                        break;
                    case XmlNodeType.Text or XmlNodeType.CDATA:
                        CheckUrls(reader.Value, _open.Count > 0 ? _open[^1] : -1, references: false);
                        if (_open.Count > 0 && _elements[_open[^1]].Style)
                        {
                            _styleRules += reader.Value.AsSpan().Count('{');
                        }
                        break;
                }
            }
        }
        catch (XmlException ex)
        {
            (int line, int column) = ex.LineNumber > 0 ? (ex.LineNumber, ex.LinePosition) : (Math.Max(_lines.LineNumber, 1), _lines.LinePosition);
            throw Fault(line, column, $"malformed SVG: {ex.Message}");
        }
        if (_styleRules * _elements.Count > MaxStyleChecks)
        {
            throw Fault(_firstStyle.Line, _firstStyle.Column,
                $"the style sheets hold {_styleRules} rules for {_elements.Count} elements, {_styleRules * _elements.Count} matches of a rule to an element; at most {MaxStyleChecks}, so use fewer rules (or style attributes on the elements)");
        }
        return _references.Count == 0 ? PlainTotal() : ExpandedTotal();
    }

    void StartElement(XmlReader reader)
    {
        int line = _lines.LineNumber, column = _lines.LinePosition;
        if (_open.Count >= MaxDepth)
        {
            throw Fault(line, column, DepthMessage);
        }
        int index = _elements.Count;
        bool style = reader.LocalName == "style";
        if (style && _firstStyle == default)
        {
            _firstStyle = (line, column);
        }
        _elements.Add(new Element(_open.Count > 0 ? _open[^1] : -1, 1, 1, line, column, style));
        CountOwn(1, line, column);
        bool link = reader.LocalName == "a";
        bool empty = reader.IsEmptyElement;
        if (reader.MoveToFirstAttribute())
        {
            do
            {
                string name = reader.LocalName, value = reader.Value;
                if (name == "id")
                {
                    _ids.TryAdd(value.Trim(), index);
                }
                else if (name is "href" or "src")
                {
                    CheckTarget(value, index, references: !link);
                }
                if (name != "id")
                {
                    CheckUrls(value, index, references: true);
                }
            }
            while (reader.MoveToNextAttribute());
            reader.MoveToElement();
        }
        if (!empty)
        {
            _open.Add(index);
        }
    }

    /// <summary>Checks every url(...) of a style or attribute value, and refuses style-sheet imports.</summary>
    void CheckUrls(string text, int element, bool references)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            throw Fault(_lines.LineNumber, _lines.LinePosition, "the drawing imports a style sheet; an SVG cannot reach other files");
        }
        CheckBrackets(text);
        for (int at = text.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = text.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            int end = text.IndexOf(')', at);
            CheckTarget((end < 0 ? text[(at + 4)..] : text[(at + 4)..end]).Trim().Trim('"', '\''), element, references && element >= 0);
        }
    }

    void CheckTarget(string target, int element, bool references)
    {
        target = target.Trim();
        int line = _lines.LineNumber, column = _lines.LinePosition;
        if (target.StartsWith('#'))
        {
            if (references)
            {
                _references.Add(new Reference(element, target[1..], line, column));
            }
            return;
        }
        if (!target.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            throw Fault(line, column, $"the drawing links to '{Shorten(target)}'; an SVG may only link to its own elements (#id) or embed data (data:), so it cannot reach other files");
        }
        Embedded embedded;
        try
        {
            embedded = EmbeddedData.Read(target, _embedding < MaxEmbedding);
        }
        catch (FormatException ex)
        {
            throw Fault(line, column, ex.Message);
        }
        if (embedded.Drawing is { } drawing)
        {
            Drawn inner;
            try
            {
                inner = new SvgCheck(_file, _embedding + 1).Read(drawing);
            }
            catch (SourceFault fault)
            {
                PackError at = fault.Error;
                string where = at.Line > 0 ? $" at its line {at.Line}, column {at.Column}" : "";
                throw Fault(line, column, $"the drawing embedded here{where}: {at.Message}");
            }
            if (element >= 0)
            {
                Element holder = _elements[element];
                _elements[element] = holder with { Own = holder.Own + inner.Elements, OwnDepth = Math.Max(holder.OwnDepth, 1 + inner.Depth) };
            }
            CountOwn(inner.Elements, line, column);
        }
        else if (embedded.Picture is { } size)
        {
            ImageDecoder.CheckSize(_file, line, column, size.Width, size.Height, "the embedded picture");
        }
    }

    /// <summary>Refuses brackets nested deeper than elements may be: the style parser's work and memory grow with their depth.</summary>
    void CheckBrackets(string text)
    {
        if (text.AsSpan().IndexOfAny("([{") < 0)
        {
            return;
        }
        int depth = 0;
        foreach (char c in text)
        {
            if (c is '(' or '[' or '{' && ++depth > MaxDepth)
            {
                throw Fault(_lines.LineNumber, _lines.LinePosition, $"brackets nest more than {MaxDepth} deep here; a drawing's values and styles nest at most {MaxDepth} deep");
            }
            if (c is ')' or ']' or '}' && depth > 0)
            {
                depth--;
            }
        }
    }

    void CountOwn(long elements, int line, int column)
    {
        _own += elements;
        if (_own > MaxElements)
        {
            throw Fault(line, column, ElementsMessage);
        }
    }

    /// <summary>The elements and depth of a drawing without references: each element once, as deep as it stands plus what it embeds.</summary>
    Drawn PlainTotal()
    {
        int depth = 0;
        var levels = new int[_elements.Count];
        for (int i = 0; i < _elements.Count; i++)
        {
            Element e = _elements[i];
            levels[i] = (e.Parent < 0 ? 0 : levels[e.Parent]) + 1;
            depth = Math.Max(depth, levels[i] - 1 + e.OwnDepth);
            if (depth > MaxDepth)
            {
                throw Fault(e.Line, e.Column, DepthMessage);
            }
        }
        return new Drawn(_own, depth);
    }

    /// <summary>
    /// The elements and depth of the drawing with every reference drawn where it stands: each element
    /// counts itself, its children and what it refers to. Walked with a stack of its own, as reference
    /// chains may be long; a reference back into itself is refused, as it would be drawn without end.
    /// </summary>
    Drawn ExpandedTotal()
    {
        int count = _elements.Count;
        var edges = new List<(int Target, int Reference)>[count];
        for (int i = 0; i < count; i++)
        {
            edges[i] = new List<(int, int)>();
            if (_elements[i].Parent >= 0)
            {
                edges[_elements[i].Parent].Add((i, -1));
            }
        }
        for (int r = 0; r < _references.Count; r++)
        {
            if (_ids.TryGetValue(_references[r].Id, out int target))
            {
                edges[_references[r].From].Add((target, r));
            }
        }
        var elements = new long[count];
        var depths = new int[count];
        var state = new byte[count];
        var stack = new Stack<(int Element, int Next)>();
        int? tooDeep = null, tooBig = null;
        stack.Push((0, 0));
        state[0] = 1;
        while (stack.Count > 0)
        {
            (int element, int next) = stack.Pop();
            if (next < edges[element].Count)
            {
                stack.Push((element, next + 1));
                (int target, int reference) = edges[element][next];
                if (state[target] == 1)
                {
                    Reference back = _references[reference >= 0 ? reference : LastReference(stack, edges)];
                    throw Fault(back.Line, back.Column, $"the reference to '#{back.Id}' leads back into itself, which would be drawn without end");
                }
                if (state[target] == 0)
                {
                    state[target] = 1;
                    stack.Push((target, 0));
                }
                continue;
            }
            long total = _elements[element].Own;
            int depth = _elements[element].OwnDepth;
            foreach ((int target, _) in edges[element])
            {
                total = Math.Min(total + elements[target], MaxElements + 1L);
                depth = Math.Min(Math.Max(depth, 1 + depths[target]), MaxDepth + 1);
            }
            elements[element] = total;
            depths[element] = depth;
            state[element] = 2;
            // The innermost element over a limit is where the fault is; a long chain of references is too deep before it is too big.
            tooDeep ??= depth > MaxDepth ? element : null;
            tooBig ??= total > MaxElements ? element : null;
        }
        if ((tooDeep ?? tooBig) is int over)
        {
            Element at = _elements[over];
            throw Fault(at.Line, at.Column, tooDeep is null ? ElementsMessage : DepthMessage);
        }
        return new Drawn(elements[0], depths[0]);
    }

    /// <summary>The latest reference taken on the walked path; a circle closed by a parent's edge holds one.</summary>
    static int LastReference(Stack<(int Element, int Next)> path, List<(int Target, int Reference)>[] edges)
    {
        foreach ((int element, int next) in path)
        {
            if (edges[element][next - 1].Reference is >= 0 and int reference)
            {
                return reference;
            }
        }
        throw new InvalidOperationException("A circle of elements holds a reference.");
    }

    static string ElementsMessage =>
        $"the drawing draws more than {MaxElements} elements, counting every <use> and url(#id) reference as drawn again and embedded drawings in full; simplify it";

    static string DepthMessage =>
        $"the drawing nests elements more than {MaxDepth} deep, counting through <use> and url(#id) references and into embedded drawings; flatten it";

    static string Shorten(string target) => target.Length <= 80 ? target : target[..80] + "…";

    SourceFault Fault(int line, int column, string message) => new(new PackError(_file, line, column, message));
}
