using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>
/// The list view end to end: the demo product (Fixtures/LoopListDemo) opens a leaderboard that a window
/// script fills page by page, and a scripted drag scrolls it in a headless player run.
/// </summary>
public sealed class LoopListDemoTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-looplist-demo-").FullName;

    /// <summary>The demo product in a fresh folder, with the one font package it names installed beside it.</summary>
    string Product()
    {
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!;
        string product = Path.Combine(_root, "Product");
        Copy(Path.Combine(repository, "tests", "Zorbit.Player.Tests", "Fixtures", "LoopListDemo"), product);
        string font = Path.Combine("node_modules", "@expo-google-fonts", "inter");
        foreach (string file in new[] { "package.json", Path.Combine("400Regular", "Inter_400Regular.ttf") })
        {
            string target = Path.Combine(_root, font, file);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(repository, "game", font, file), target);
        }
        return product;
    }

    static void Copy(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_drag_scrolls_the_Lua_filled_leaderboard_loading_a_page_at_its_end_and_the_rows_that_come_in_are_filled_and_clipped()
    {
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllText(input, "40 drag 50% 75% 50% 35% 20   # up by 320 pixels, a little over 500 canvas units\n");
        string before = Path.Combine(_root, "before.png");
        string after = Path.Combine(_root, "after.png");

        SampleGameRun run = SampleGameRun.Play(
            "--headless", "--product", Product(), "--device", Path.Combine(_root, "device"),
            "--frames", "150", "--fixed-dt", "0.0166667", "--input", input,
            "--screenshot", before + "@35", "--screenshot", after + "@140");

        Assert.True(run.ExitCode == 0, run.Output + string.Join("\n", run.Errors));
        Assert.Empty(run.Errors);
        Assert.Contains("Scores: 21 items, 0 to 9 shown", run.Infos);
        List<string> firsts = run.Infos.Where(l => l.StartsWith("Scores: first shown ", StringComparison.Ordinal)).ToList();
        Assert.Equal(Enumerable.Range(0, 14).Select(i => "Scores: first shown " + i), firsts);
        // The first page ends 1000 into the list, when row 10 is at the top: the next page comes in then, once.
        Assert.Equal(["Scores: first shown 10", "Scores: loaded 40 players", "Scores: first shown 11"],
            run.Infos.SkipWhile(l => l != "Scores: first shown 10").Take(3));
        Assert.Single(run.Infos, l => l.StartsWith("Scores: loaded ", StringComparison.Ordinal));

        ScreenImage start = ScreenImage.DecodeFile(File.ReadAllBytes(before));
        ScreenImage moved = ScreenImage.DecodeFile(File.ReadAllBytes(after));
        Color header = Hex("#3A6EA5"), gold = Hex("#F2C230"), background = Hex("#1E2A3A");
        // Before: the header, then the gold row of the first player. After: plain rows in their place.
        Assert.True(Near(header, start.GetPixel(225, 140)), $"{start.GetPixel(225, 140)}");
        Assert.True(Near(gold, start.GetPixel(225, 210)), $"{start.GetPixel(225, 210)}");
        Assert.True(IsPlainRow(moved.GetPixel(225, 130)), $"{moved.GetPixel(225, 130)}");
        Assert.True(IsPlainRow(moved.GetPixel(225, 210)), $"{moved.GetPixel(225, 210)}");
        // The rows above the list's top edge are clipped away: the window's background shows there.
        Assert.True(Near(background, moved.GetPixel(225, 100)), $"{moved.GetPixel(225, 100)}");
        Assert.True(Near(background, moved.GetPixel(225, 700)), $"{moved.GetPixel(225, 700)}");
    }

    static bool IsPlainRow(Color pixel) => Near(Hex("#FFFFFF"), pixel) || Near(Hex("#E4ECF5"), pixel);

    static Color Hex(string hex) =>
        new(Convert.ToInt32(hex[1..3], 16) / 255f, Convert.ToInt32(hex[3..5], 16) / 255f, Convert.ToInt32(hex[5..7], 16) / 255f, 1f);

    static bool Near(Color expected, Color actual) =>
        MathF.Abs(expected.R - actual.R) < 0.02f && MathF.Abs(expected.G - actual.G) < 0.02f && MathF.Abs(expected.B - actual.B) < 0.02f;
}
