using BenchmarkDotNet.Attributes;
using Orvex;
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Benchmarks;

/// <summary>
/// The 200-element window with its 99 labels in Latin (the baseline) against the same labels in mixed
/// scripts: Arabic, Hebrew with digits, Devanagari, Thai, Chinese and emoji sequences, through the
/// device's whole font chain. A first layout sets every label to a text it has not shown (glyphs are
/// already in the atlas, so it measures shaping and layout), either with words the fonts have shaped
/// before or with numbers never shown (64 sets of texts in turn, more words than a face keeps); an
/// unchanged frame builds the draw list again.
/// Goals: the mixed first layout at most 2× the Latin one; unchanged frames equal, with 0 bytes allocated.
/// Compare the rows of the two <see cref="Scripts"/> values, which run in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class TextShapingBenchmarks
{
    static readonly string[] s_mixed =
    [
        "Layla مرحبا {0}",
        "שלום {0} עולם",
        "नमस्ते {0} 👍🏽",
        "สวัสดี {0} 🇯🇵",
        "金币 x{0} 👨‍👩‍👧‍👦",
        "Zoë e\u0301 {0} ✨",
    ];

    readonly DrawList _list = new();
    Engine _engine = null!;
    List<Text> _labels = null!;
    string[][] _texts = null!;
    string[][] _fresh = null!;
    int _round;
    int _freshRound;

    /// <summary>"Latin" for the baseline window, "Mixed" for the window of every script.</summary>
    [Params("Latin", "Mixed")]
    public string Scripts { get; set; } = "Latin";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _labels = UIWindow.Build();
        FontFallbacks.SetDefault(
        [
            Load("@expo-google-fonts/inter/400Regular/Inter_400Regular.ttf", "Inter"),
            Load("@expo-google-fonts/noto-sans-arabic/400Regular/NotoSansArabic_400Regular.ttf", "Noto Sans Arabic"),
            Load("@embedpdf/fonts-hebrew/fonts/NotoSansHebrew-Regular.ttf", "Noto Sans Hebrew"),
            Load("@expo-google-fonts/noto-sans-devanagari/400Regular/NotoSansDevanagari_400Regular.ttf", "Noto Sans Devanagari"),
            Load("@expo-google-fonts/noto-sans-thai/400Regular/NotoSansThai_400Regular.ttf", "Noto Sans Thai"),
            Load("@expo-google-fonts/noto-sans-sc/400Regular/NotoSansSC_400Regular.ttf", "Noto Sans SC"),
            Load("@fontsource/noto-color-emoji/files/noto-color-emoji-emoji-400-normal.woff", "Noto Color Emoji"),
        ]);
        _texts = Scripts == "Latin"
            ? [Texts(i => $"Gold x{i * 10}"), Texts(i => $"Silver x{i * 10 + 1}")]
            : [Texts(i => string.Format(s_mixed[i % s_mixed.Length], i)), Texts(i => string.Format(s_mixed[i % s_mixed.Length], i + 1000))];
        _fresh = new string[64][];
        for (int set = 0; set < _fresh.Length; set++)
        {
            int shift = 10_000 + set * 1000;
            _fresh[set] = Scripts == "Latin"
                ? Texts(i => $"Gold x{shift + i}")
                : Texts(i => string.Format(s_mixed[i % s_mixed.Length], shift + i));
        }
        // Every glyph the texts need goes into the atlas before anything is measured.
        foreach (string[] texts in _fresh)
        {
            Show(texts);
        }
        Show(_texts[1]);
        Show(_texts[0]);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Every label shows a text it did not show the frame before.</summary>
    [Benchmark]
    public int FirstLayout() => Show(_texts[++_round & 1]);

    /// <summary>Every label shows a number no label showed in the last 63 frames.</summary>
    [Benchmark]
    public int FirstLayoutNewWords() => Show(_fresh[_freshRound++ & 63]);

    [Benchmark]
    public int UnchangedFrame()
    {
        Canvases.BuildDrawList(_list);
        return _list.Count;
    }

    int Show(string[] texts)
    {
        for (int i = 0; i < _labels.Count; i++)
        {
            _labels[i].Value = texts[i];
        }
        Canvases.BuildDrawList(_list);
        return _list.Count;
    }

    string[] Texts(Func<int, string> make)
    {
        var texts = new string[_labels.Count];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = make(i);
        }
        return texts;
    }

    static Font Load(string file, string family)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "game", "node_modules", file);
            if (File.Exists(path))
            {
                return new Font(family, File.ReadAllBytes(path), family);
            }
        }
        throw new FileNotFoundException($"{file} was not found under game/node_modules, where the build installs the game fonts.");
    }
}
