namespace Zorbit.Player.Tests;

/// <summary>
/// --check-layout over small products whose one scene has one fault each: it names the element and what is
/// wrong, once per check, and fails the run; a clean product passes on every device model.
/// </summary>
public sealed class LayoutCheckTests : IDisposable
{
    // One unit a pixel: the canvas has no scaler, so positions below are screen pixels.
    const string Canvas = """
        roots:
          - name: UI
            components:
              - class: Orvex.UI.Canvas
            children:
              - name: Hud
                rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
                children:
        """;

    const string Backdrop = """
                  - name: Backdrop
                    rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
                    components:
                      - class: Orvex.UI.Image
                        color: "#202840"
        """;

    // A button scrolled out of its list's mask does not show, so it is not weighed against the screen.
    const string MaskedList = """
                  - name: List
                    rect: { anchoredPosition: [0, 300], sizeDelta: [400, 100] }
                    components:
                      - class: Orvex.UI.RectMask2D
                    children:
                      - name: Hidden
                        rect: { anchoredPosition: [0, 2000], sizeDelta: [200, 80] }
                        components:
                          - class: Orvex.UI.Image
                          - class: Orvex.UI.Button
        """;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-layout-check-").FullName;

    static string Button(string name, float x, float y, float width = 200, float height = 100) => $$"""
                  - name: {{name}}
                    rect: { anchoredPosition: [{{x}}, {{y}}], sizeDelta: [{{width}}, {{height}}] }
                    components:
                      - class: Orvex.UI.Image
                        color: "#40A050"
                      - class: Orvex.UI.Button
        """;

    static string Text(string name, string text, float width, float height, string extra = "", string rect = "") => $$"""
                  - name: {{name}}
                    rect: { {{(rect.Length > 0 ? rect : "anchoredPosition: [0, 0]")}}, sizeDelta: [{{width}}, {{height}}] }
                    components:
                      - class: Orvex.UI.Text
                        text: "{{text}}"
                        font: !asset Fonts/Inter.font
                        fontSize: 40
                        color: "#F2F2F2"
        {{extra}}
        """;

    // Each line as the check prints it; a text's measured size is left open where a font's shaping decides it.
    public static TheoryData<string, string, string> Faults => new()
    {
        // A button half past the right edge of the 720-pixel screen.
        { "phone-16x9", Button("Play", 400, 0), "Hud/Play: button off screen: x 660..860, y 590..690 on a 720x1280 screen" },
        // A score under the notch: 141 pixels of the 2532 are the notch's.
        { "notch-19.5x9", Text("Score", "12", 300, 80, rect: "anchorMin: [0.5, 1], anchorMax: [0.5, 1], pivot: [0.5, 1], anchoredPosition: [0, -20]"),
            "Hud/Score: text outside the safe area: x 435..735, y 20..100, safe area x 0..1170, y 141..2430" },
        // Words that wrap to more lines than the box holds: the last are left out.
        { "phone-16x9", Text("Tip", "Match three stars in a row to clear them", 300, 60), "Hud/Tip: text is cut: needs 1" },
        // The same with overflow allowed: the lines run out of the box.
        { "phone-16x9", Text("Tip", "Match three stars in a row to clear them", 300, 60, "                verticalOverflow: Overflow"),
            "Hud/Tip: text wraps out of its rectangle: needs 1" },
        // One line that may not wrap runs past the sides.
        { "phone-16x9", Text("Title", "Star Match Deluxe Edition", 300, 60, "                horizontalOverflow: Overflow"),
            "Hud/Title: text runs out of its rectangle at the sides: needs 4" },
        // Two buttons a finger cannot tell apart.
        { "phone-16x9", Button("Left", -50, 0) + "\n" + Button("Right", 50, 0), "Hud/Left: overlaps Hud/Right by 100x100 px" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_is_named_with_its_element_and_fails_the_run(string model, string elements, string line)
    {
        SampleGameRun run = Check(Product(elements), model);

        Assert.True(run.ExitCode == 2, run.Output + run.ErrorOutput);
        string[] faults = FaultLines(run.Output);
        // Once at the screenshot, once at the end.
        Assert.True(faults.Length == 2 && faults.All(f => f.StartsWith(line, StringComparison.Ordinal)), string.Join("\n", faults));
        Assert.Contains("the layout check found 2 faults", run.ErrorOutput);
    }

    [Theory]
    [InlineData("phone-16x9")]
    [InlineData("notch-19.5x9")]
    [InlineData("tall-21x9")]
    [InlineData("tablet-4x3")]
    public void A_clean_product_passes(string model)
    {
        string elements = Backdrop + "\n" + Text("Title", "Star Match", 300, 60) + "\n" + Button("Play", 0, -200) + "\n" + Button("Help", 0, -320)
            + "\n" + MaskedList;
        SampleGameRun run = Check(Product(elements), model);

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Empty(FaultLines(run.Output));
        Assert.Contains($"layout check at the end (frame 3) on the {model} portrait: no faults.", run.Output);
    }

    SampleGameRun Check(string product, string model) =>
        SampleGameRun.Play("--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--device-model", model,
            "--frames", "3", "--fixed-dt", "0.02", "--check-layout", "--screenshot", Path.Combine(_root, "shot.png") + "@2");

    static string[] FaultLines(string output) =>
        output.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("Hud/", StringComparison.Ordinal)).ToArray();

    string Product(string elements)
    {
        string product = Path.Combine(_root, "Product");
        Write(product, "AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n");
        Write(product, "Lua/Game.lua", "return {}\n");
        Write(product, "Fonts/Inter.font", "package: \"@expo-google-fonts/inter\"\nfile: 400Regular/Inter_400Regular.ttf\n");
        Write(product, "Scenes/Main.scene", Canvas + "\n" + elements + "\n");
        // The fonts come from the npm packages the build installed for the sample game.
        string modules = Path.Combine(_root, "node_modules");
        if (!Directory.Exists(modules))
        {
            Directory.CreateSymbolicLink(modules, Path.Combine(Path.GetDirectoryName(SampleGameRun.ProductFolder())!, "node_modules"));
        }
        return product;
    }

    static void Write(string folder, string file, string text)
    {
        string path = Path.Combine(folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
