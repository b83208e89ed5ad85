/*
 * Feeds the packer sources that must be refused and sources that only just keep the limits. Tables
 * of cases supply the text or bytes, the expected place and part of the message, while the
 * builders at the end of the class make the nested, chained and cut inputs. Runaway sources go
 * through OnSmallStack, which hands results and exceptions back from a thread with little stack.
 * The expected columns are counted by hand from the builders' exact text, so a change to a builder
 * shifts them.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;
using Orvex;
using SkiaSharp;

namespace Zorbit.Pack.Tests;

/// <summary>
/// Sources made to break the packer: drawings that reach outside through embedded drawings, sources that
/// run away in depth, aliases or elements, and bytes no decoder takes. Each ends as an error at its file
/// and place. The runaway ones pack on a thread with a 1 MB stack: a limit that came too late would
/// overflow it and end the test run, which no catch can stop.
/// </summary>
public sealed class HostileSourceTests : PackTest
{
    /// <summary>
    /// Exactly 104 characters long, so a drawing's body starts at column 105. An image placed first
    /// then has its xlink:href at column 112, the place that the cases of embedded content expect.
    /// </summary>
    const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"4\" height=\"4\">";
    const int SmallStack = 1024 * 1024;

    public HostileSourceTests()
    {
        Product.Write("AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n").Write("Lua/Game.lua", "return {}\n");
        File.WriteAllBytes(Path.Combine(Product.Root, "Outside.png"), TestProduct.Png(4, 4, SKColors.Red, SKColors.Red));
    }

    static string Image(string href) => $"<image xlink:href=\"{href}\" width=\"4\" height=\"4\"/>";

    static string Drawing(string body) => Svg + body + "</svg>";

    /// <summary>
    /// The form that Embedded uses for its levels: base64 holds no quotes or angle brackets, so it
    /// fits an attribute without escaping.
    /// </summary>
    static string Base64(string text) => "data:image/svg+xml;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    static string Percents(string text) => "data:image/svg+xml," + Uri.EscapeDataString(text);

    /// <summary>A drawing as plain text in a data link, escaped for the attribute that holds it.</summary>
    static string Plain(string text) => "data:image/svg+xml;utf8," + text.Replace("&", "&amp;").Replace("<", "&lt;").Replace("\"", "&quot;");

    static string Png64(byte[] png) => "data:image/png;base64," + Convert.ToBase64String(png);

    /// <summary>A drawing holding <paramref name="inner"/> embedded <paramref name="levels"/> times over, each level inside the one before.</summary>
    static string Embedded(string inner, int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            // Each round adds one embedding: with levels 1 the result is a drawing holding inner,
            // with 0 it is inner itself.
            inner = Drawing(Image(Base64(inner)));
        }
        return inner;
    }

    /// <summary>
    /// Name of the fault, the drawing and a part of the message. However deep the fault lies, the
    /// place reported is the outermost link in the file, and the message leads down to the inner
    /// one. The byte counts in the messages are those of the decoded data: the empty drawing has
    /// 104 + 6 = 110 bytes and "not a picture" has 13.
    /// </summary>
    public static TheoryData<string, string, string> EmbeddedCases
    {
        get
        {
            string linksOut = Drawing(Image("file:///etc/hostname"));
            return new()
            {
                { "a base64 drawing linking a file: URL", Embedded(linksOut, 1), "cannot reach other files" },
                { "a plain-text drawing linking a path outside", Drawing(Image(Plain(Drawing(Image("../Outside.png"))))), "links to '../Outside.png'" },
                { "a percent-encoded drawing linking a path outside", Drawing(Image(Percents(Drawing(Image("../Outside.png"))))), "the embedded drawing is percent-encoded" },
                { "a drawing in a drawing in a drawing linking a file", Embedded(linksOut, 3), "the drawing embedded here at its line 1, column 112: the drawing embedded here" },
                { "a drawing with a style sheet import", Embedded(Svg + "<style>@import url(x.css);</style></svg>", 1), "imports a style sheet" },
                { "a drawing with a document type", Embedded("<!DOCTYPE svg [ <!ENTITY x SYSTEM \"file:///etc/passwd\"> ]><svg xmlns=\"http://www.w3.org/2000/svg\">&x;</svg>", 1), "malformed SVG" },
                { "drawings embedded too deep", Embedded(Drawing("<rect width=\"4\" height=\"4\"/>"), SvgCheck.MaxEmbedding + 1), $"at most {SvgCheck.MaxEmbedding} deep" },
                { "a 30000 x 30000 PNG", Drawing(Image(Png64(PngHeader(30000, 30000)))), "the embedded picture is 30000x30000; textures are at most 16384" },
                { "a 30000 x 30000 PNG in a drawing", Embedded(Drawing(Image(Png64(PngHeader(30000, 30000)))), 1), "the embedded picture is 30000x30000" },
                { "data that is no picture", Drawing(Image("data:image/png;base64," + Convert.ToBase64String("not a picture"u8.ToArray()))), "(the type 'image/png', 13 bytes) is no picture" },
                { "a drawing without its type", Drawing(Image("data:;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(Drawing(""))))), "(no type, 110 bytes) is no picture that can be decoded; a drawing takes the type image/svg+xml" },
                { "base64 that is not", Drawing(Image("data:image/png;base64,@@@@")), "not valid base64" },
            };
        }
    }

    [Theory]
    [MemberData(nameof(EmbeddedCases))]
    public void EmbeddedContentObeysTheRulesOfTheDrawing(string fault, string svg, string message)
    {
        Product.Write("Art/Bad.svg", svg);

        // One fault must give one error, with no further ones following from it.
        PackError error = Assert.Single(Product.PackErrors());

        Assert.True((error.File, error.Line, error.Column) == ("Art/Bad.svg", 1, 112), $"{fault}: {error}");
        Assert.Contains(message, error.Message);
        // The output folder may be absent or present, but it must hold no bundle.
        Assert.False(Directory.Exists(Product.Out()) && Directory.EnumerateFiles(Product.Out(), "*.bytes", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void EmbeddedDrawingsAndPicturesThatKeepTheRulesAreDrawn()
    {
        string red = Drawing("<rect width=\"4\" height=\"4\" fill=\"#FF0000\"/>");
        // Embedded adds MaxEmbedding - 1 levels and the Plain link one more, which is just the
        // number allowed; the refused case in EmbeddedCases has one above it.
        string svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"8\" height=\"4\">"
            + "<image xlink:href=\"" + Plain(Embedded(red, SvgCheck.MaxEmbedding - 1)) + "\" width=\"4\" height=\"4\"/>"
            + "<image x=\"4\" xlink:href=\"" + Png64(TestProduct.Png(4, 4, SKColors.Blue, SKColors.Blue)) + "\" width=\"4\" height=\"4\"/></svg>";
        Product.Write("Art/Both.svg", svg);

        Product.Pack();

        var texture = Load(Product.Out(), "Bundles/Windows/art/both.svg.bytes").LoadAsset<Texture2D>("both.svg")!;
        // The drawing is 8 wide: x 1 falls in the left picture, which comes from the deepest
        // drawing, and x 6 in the right one.
        Assert.Equal((Color.Red, Color.Blue), (texture.GetPixel(1, 1), texture.GetPixel(6, 1)));
    }

    /// <summary>
    /// The text before the first colon is the file, the rest its contents. Line and column show how
    /// early reading stops, and they hold for limits of 100 levels and 100000 elements. Column 403
    /// is the name of the 100th &lt;g&gt;, at 104 + 99 * 3 + 2, which with the root makes level
    /// 101. In the row with 100001 elements, the root counts too, so the last &lt;rect/&gt; is the
    /// one too many. The style rules are matched against 998 rectangles, the style element and the
    /// root, 1000 in all.
    /// </summary>
    public static TheoryData<string, string, int, int, string> RunawayCases => new()
    {
        { "recursive alias", "UI/A.uitpl:children: &c [{name: a, children: *c}]\n", 1, 35, "the alias *c stands inside the value &c it repeats" },
        { "block nesting 10000 deep", "UI/A.uitpl:" + BlockNesting(10_000), 101, 101, $"values nest more than {BoundedParser.MaxDepth} deep" },
        { "flow nesting 10000 deep", "UI/A.uitpl:children: " + FlowNesting(10_000), 1, 1041, $"values nest more than {BoundedParser.MaxDepth} deep" },
        { "flow nesting one too deep", "UI/A.uitpl:children: " + FlowNesting((BoundedParser.MaxDepth - 2) / 2, "rect: {sizeDelta: [1, 1]}"), 1, 1048, $"values nest more than {BoundedParser.MaxDepth} deep" },
        { "aliases of aliases", "UI/A.uitpl:" + Laughs(40), 15, 37, "with the alias *a12 here the file holds more than 100000 values" },
        { "a scene's aliases of aliases", "Scenes/A.scene:roots:\n  - name: Root\n    " + Laughs(40).Replace("\n", "\n    ").TrimEnd(' '), 17, 41, "more than 100000 values" },
        { "an atlas nested deep", "UI/A.atlas:sprites: " + new string('[', 10_000) + new string(']', 10_000) + "\n", 1, 109, "nest more than" },
        { "svg groups nested 10000 deep", "Art/A.svg:" + Drawing(string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000))), 1, 403, $"nests elements more than {SvgCheck.MaxDepth} deep" },
        { "svg groups one too deep", "Art/A.svg:" + Drawing(string.Concat(Enumerable.Repeat("<g>", SvgCheck.MaxDepth))) + "</svg>", 1, 403, "nests elements more than" },
        { "svg <use> chain 10000 long", "Art/A.svg:" + UseChain(10_000), 1, 2100, $"nests elements more than {SvgCheck.MaxDepth} deep, counting through <use>" },
        { "svg <use> multiplying to 10^6 elements", "Art/A.svg:" + UseTree(6, 10), 1, 1128, $"draws more than {SvgCheck.MaxElements} elements" },
        { "svg with 100001 elements", "Art/A.svg:" + Drawing(string.Concat(Enumerable.Repeat("<rect/>", SvgCheck.MaxElements))), 1, 700_099, $"draws more than {SvgCheck.MaxElements} elements" },
        { "svg <use> of its own group", "Art/A.svg:" + Drawing("<g id=\"a\"><rect/><use xlink:href=\"#a\"/></g>"), 1, 127, "the reference to '#a' leads back into itself" },
        { "svg reference loop through a parent", "Art/A.svg:" + Drawing("<use xlink:href=\"#in\"/><g id=\"out\"><g id=\"in\"><use xlink:href=\"#out\"/></g></g>"), 1, 156, "the reference to '#out' leads back into itself" },
        { "svg style blocks nested 10000 deep", "Art/A.svg:" + Drawing("<style>" + string.Concat(Enumerable.Repeat("@media screen{", 10_000)) + "rect{fill:red}" + new string('}', 10_000) + "</style>"), 1, 112, $"brackets nest more than {SvgCheck.MaxDepth} deep" },
        { "svg style value nested 10000 deep", "Art/A.svg:" + Drawing("<rect style=\"fill:" + string.Concat(Enumerable.Repeat("calc(", 10_000)) + "\"/>"), 1, 111, "brackets nest more than" },
        { "svg style rules matched 10^7 times", "Art/A.svg:" + Drawing("<style>" + string.Concat(Enumerable.Repeat("rect.a{fill:red}", 10_000)) + "</style>" + string.Concat(Enumerable.Repeat("<rect class=\"a\"/>", 998))), 1, 106, "hold 10000 rules for 1000 elements, 10000000 matches" },
        { "svg pattern filling itself", "Art/A.svg:" + Drawing("<pattern id=\"p\"><rect fill=\"url(#p)\"/></pattern>"), 1, 127, "the reference to '#p' leads back" },
    };

    [Theory]
    [MemberData(nameof(RunawayCases))]
    public void ARunawaySourceStopsWithAnErrorBeforeTheStackRunsOut(string fault, string source, int line, int column, string message)
    {
        // Only the first colon separates; YAML and SVG text hold more of them.
        int colon = source.IndexOf(':');
        Product.Write(source[..colon], source[(colon + 1)..]);

        PackError error = Assert.Single(PackErrorsOnSmallStack());

        Assert.True((error.File, error.Line, error.Column) == (source[..colon], line, column), $"{fault}: {error}");
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void SourcesAtTheLimitsPackOnASmallStack()
    {
        // A list and its object take two levels. With a limit of 100 this gives 49 objects: 1 for
        // the root, 98 for the objects and 1 for the rect make exactly 100. The refused case puts
        // a list inside the rect and so reaches 101.
        int nested = (BoundedParser.MaxDepth - 2) / 2;
        // Each source stays within a limit by count. Deep.svg has the root, MaxDepth - 2 groups
        // and the rectangle. In Chain.svg the 3 taken off are the root, the last <use> and the
        // rectangle, and each link costs a group and a <use>. Styled.svg has MaxDepth - 1 media
        // blocks and the rule's own braces, then MaxDepth brackets in one value.
        Product
            .Write("UI/Deep.uitpl", "children: " + FlowNesting(nested, "rect: {}"))
            .Write("UI/Rows.uitpl", "children:\n  - &row {name: r, children: [{name: c}, {name: c}, {name: c}]}\n" + string.Concat(Enumerable.Repeat("  - *row\n", 9)))
            .Write("Art/Deep.svg", Drawing(string.Concat(Enumerable.Repeat("<g>", SvgCheck.MaxDepth - 2)) + "<rect width=\"4\" height=\"4\"/>" + string.Concat(Enumerable.Repeat("</g>", SvgCheck.MaxDepth - 2))))
            .Write("Art/Chain.svg", UseChain((SvgCheck.MaxDepth - 3) / 2))
            .Write("Art/Nested.svg", NestedToTheLimit())
            .Write("Art/Styled.svg", Drawing("<style>" + string.Concat(Enumerable.Repeat("@media screen{", SvgCheck.MaxDepth - 1)) + "rect{fill:red}" + new string('}', SvgCheck.MaxDepth - 1) + "</style>"
                + "<rect width=\"4\" height=\"4\" style=\"opacity:" + string.Concat(Enumerable.Repeat("calc(", SvgCheck.MaxDepth)) + "1" + new string(')', SvgCheck.MaxDepth) + "\"/>"));

        OnSmallStack(() => Product.Pack());
        // Decoded once more, directly, to see the pixels and not only that the pack succeeded.
        RgbaImage[] images = OnSmallStack(() => new[] { "Deep", "Chain", "Nested", "Styled" }
            .Select(n => ImageDecoder.Decode($"Art/{n}.svg", File.ReadAllBytes(Product.Full($"Art/{n}.svg")))).ToArray());

        // The fourth byte is the first pixel's alpha; 255 shows that the innermost rectangle was
        // really drawn and the picture is not blank.
        Assert.All(images, static i => Assert.Equal(255, i.Pixels[3]));
        Node node = Load(Product.Out(), "Bundles/Windows/ui/deep.uitpl.bytes").LoadAsset<SceneObject>("deep.uitpl")!.Node;
        int depth = 1;
        // Follows the first child down to the last object, counting the root as 1, so 49 nested
        // objects give 50.
        for (; node.ChildCount > 0; node = node.GetChild(0))
        {
            depth++;
        }
        Assert.Equal(nested + 1, depth);
        SceneObject rows = Load(Product.Out(), "Bundles/Windows/ui/rows.uitpl.bytes").LoadAsset<SceneObject>("rows.uitpl")!;
        // The anchored row and its nine aliases must become ten separate objects, each with its
        // own three children.
        Assert.Equal(10, rows.Node.ChildCount);
        Assert.All(Enumerable.Range(0, 10), i => Assert.Equal(3, rows.Node.GetChild(i).ChildCount));
    }

    /// <summary>
    /// Line and column are 0 for pictures, which have no text place. Columns count characters and
    /// not bytes: before 0xFF stand "# été ", six characters in eight bytes, so the fault is at
    /// column 7. 0xC3 opens a two-byte character that 0x28 cannot continue, and the last case drops
    /// the final byte of a three-byte character.
    /// </summary>
    public static TheoryData<string, string, byte[], int, int, string> UndecodableCases => new()
    {
        { "an empty PNG", "Art/A.png", [], 0, 0, "is empty, not a PNG image" },
        { "a text named .png", "Art/A.png", "hello"u8.ToArray(), 0, 0, "is not a PNG image (5 bytes" },
        { "a PNG cut short", "Art/A.png", CutShort(TestProduct.Png(64, 64, SKColors.Red, SKColors.Blue)), 0, 0, "the PNG image of 64x64 ends before its last pixel" },
        { "a PNG of 30000 x 30000", "Art/A.png", PngHeader(30000, 30000), 0, 0, "the image is 30000x30000" },
        { "a template that is not UTF-8", "UI/A.uitpl", [.. "name: A\nchildren:\n  - name: caf"u8, 0xC3, 0x28, .. "\n"u8], 3, 14, "is not UTF-8 text: the bytes here (0xC3)" },
        { "an atlas that is not UTF-8", "UI/A.atlas", [.. "sprites: []\n# \u00e9t\u00e9 "u8, 0xFF, .. "\n"u8], 2, 7, "(0xFF) are no UTF-8 character" },
        { "a template cut inside a character", "UI/A.uitpl", [.. "name: \u4e2d"u8[..^1]], 1, 7, "(0xE4B8) are no UTF-8 character" },
    };

    [Theory]
    [MemberData(nameof(UndecodableCases))]
    public void BytesNoDecoderTakesAreAnErrorAtTheirPlace(string fault, string file, byte[] bytes, int line, int column, string message)
    {
        Product.WriteBytes(file, bytes);

        PackError error = Assert.Single(Product.PackErrors());

        Assert.True((error.File, error.Line, error.Column) == (file, line, column), $"{fault}: {error}");
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void AByteOrderMarkIsNoFault()
    {
        Product.WriteBytes("UI/A.uitpl", [.. Encoding.UTF8.Preamble, .. "name: Café\n"u8]);

        Product.Pack();

        // The name is read correctly only if the mark is not taken as part of the first key.
        Assert.Equal("Café", Load(Product.Out(), "Bundles/Windows/ui/a.uitpl.bytes").LoadAsset<SceneObject>("a.uitpl")!.Name);
    }

    IReadOnlyList<PackError> PackErrorsOnSmallStack()
    {
        // The expected exception is caught inside the thread and returned as a value, because
        // OnSmallStack turns an escaping one into a test failure. A pack that succeeds returns
        // null, which the type check refuses.
        var failure = Assert.IsType<PackException>(OnSmallStack<Exception?>(() =>
        {
            try
            {
                Product.Pack();
                return null;
            }
            catch (PackException ex)
            {
                return ex;
            }
        }));
        return failure.Errors;
    }

    static void OnSmallStack(Action run) => OnSmallStack<object?>(() => { run(); return null; });

    /// <summary>
    /// Runs the function on a new thread with a 1 MB stack and waits for it, so callers use it like
    /// a plain call.
    /// </summary>
    static T OnSmallStack<T>(Func<T> run)
    {
        T result = default!;
        Exception? thrown = null;
        var thread = new Thread(() =>
        {
            try
            {
                // An exception that escaped a thread would end the whole process, so it is kept
                // and reported after the join.
                result = run();
            }
            catch (Exception ex)
            {
                thrown = ex;
            }
        }, SmallStack);
        thread.Start();
        // The result and the exception may be read only once the thread has ended.
        thread.Join();
        return thrown is null ? result : throw new Xunit.Sdk.XunitException($"failed on the small stack: {thrown}");
    }

    /// <summary>Objects each the only child of the one before, in block style, <paramref name="depth"/> deep.</summary>
    static string BlockNesting(int depth)
    {
        var text = new StringBuilder("name: Root\n");
        for (int i = 0; i < depth; i++)
        {
            string indent = new(' ', i * 2);
            text.Append(indent).Append("children:\n").Append(indent).Append("- name: n\n");
        }
        return text.ToString();
    }

    /// <summary>A list of one object whose children are a list of one object, <paramref name="objects"/> objects deep; the last holds <paramref name="last"/>.</summary>
    static string FlowNesting(int objects, string last = "children: []")
    {
        string text = last;
        for (int i = 0; i < objects; i++)
        {
            // Built from the inside out. The innermost object takes last as it is, since that
            // brings its own key: two objects give [{name: a, children: [{name: a, children:
            // []}]}]. The caller puts "children: " in front.
            text = "[{name: a, " + (i == 0 ? "" : "children: ") + text + "}]";
        }
        return text + "\n";
    }

    /// <summary>Ten levels of anchors, each a list of objects whose children are the level before twice: a few lines that would be 2^levels objects.</summary>
    static string Laughs(int levels)
    {
        var text = new StringBuilder("children:\n  - &a0 {name: x}\n");
        for (int i = 1; i < levels; i++)
        {
            text.Append($"  - &a{i} {{name: x, children: [*a{i - 1}, *a{i - 1}]}}\n");
        }
        return text.ToString();
    }

    /// <summary>Groups each drawing the one before through a <c>&lt;use&gt;</c>, <paramref name="length"/> long.</summary>
    static string UseChain(int length)
    {
        var text = new StringBuilder(Svg).Append("<defs><rect id=\"u0\" width=\"4\" height=\"4\" fill=\"red\"/>");
        for (int i = 1; i <= length; i++)
        {
            // Each link adds two levels, the group and its <use>. Group u50 thus expands to 50
            // groups, 50 uses and the rectangle, 101 levels, and the expected column 2100 is the
            // name of that group.
            text.Append($"<g id=\"u{i}\"><use xlink:href=\"#u{i - 1}\"/></g>");
        }
        return text.Append($"</defs><use xlink:href=\"#u{length}\"/></svg>").ToString();
    }

    /// <summary>Groups each using the one before <paramref name="fan"/> times, <paramref name="levels"/> deep: fan^levels rectangles from a few lines.</summary>
    static string UseTree(int levels, int fan)
    {
        var text = new StringBuilder(Svg).Append("<defs><rect id=\"u0\" width=\"1\" height=\"1\"/>");
        for (int i = 1; i <= levels; i++)
        {
            // With a fan of 10, group u5 already stands for 10^5 rectangles besides the groups and
            // uses themselves, so the error falls on u5, at column 1128, and not on the final
            // <use>.
            text.Append($"<g id=\"u{i}\">").Append(string.Concat(Enumerable.Repeat($"<use xlink:href=\"#u{i - 1}\"/>", fan))).Append("</g>");
        }
        return text.Append($"</defs><use xlink:href=\"#u{levels}\"/></svg>").ToString();
    }

    /// <summary>Drawings embedded as deep as allowed, each nesting its groups so that all together reach the depth limit.</summary>
    static string NestedToTheLimit()
    {
        int levels = SvgCheck.MaxEmbedding + 1;
        // Each drawing adds its root, its groups and the image or rectangle inside them, hence the
        // 2 taken off. All the levels together come to at most MaxDepth, and to exactly that when
        // it divides evenly by levels.
        int groups = SvgCheck.MaxDepth / levels - 2;
        string Wrap(string body) => Drawing(string.Concat(Enumerable.Repeat("<g>", groups)) + body + string.Concat(Enumerable.Repeat("</g>", groups)));
        string drawing = Wrap("<rect width=\"4\" height=\"4\" fill=\"red\"/>");
        for (int i = 1; i < levels; i++)
        {
            // The first drawing counts as a level, so the loop from 1 embeds it MaxEmbedding
            // times.
            drawing = Wrap(Image(Base64(drawing)));
        }
        return drawing;
    }

    /// <summary>The first half of <paramref name="png"/>'s bytes.</summary>
    static byte[] CutShort(byte[] png) => png[..(png.Length / 2)];

    /// <summary>A PNG whose header declares <paramref name="width"/> x <paramref name="height"/>, with a few rows of data.</summary>
    static byte[] PngHeader(int width, int height)
    {
        using var stream = new MemoryStream();
        stream.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        byte[] header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6, which is RGBA; the last three bytes stay 0 for the
        // standard compression and filter methods and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(stream, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before the bytes are taken, since only then is the
            // end of the zlib stream written; leaveOpen keeps the memory stream usable after that.
            using (var zlib = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // Four rows of zeros, each a filter byte and four bytes per pixel, far fewer than
                // the height declares. The file stays small while its header claims a huge
                // picture.
                zlib.Write(new byte[(width * 4 + 1) * 4]);
            }
            Chunk(stream, "IDAT", data.ToArray());
        }
        Chunk(stream, "IEND", []);
        return stream.ToArray();
    }

    static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        // Both are big-endian, as PNG requires, so the chunk is well formed and the size in the
        // header is left as the fault to find.
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        stream.Write(number);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        stream.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.HashToUInt32(typed));
        stream.Write(number);
    }
}
