/*
 * Plays a tiny Lua game in the player and reads from its log how the screen looked at the start
 * and after each turn. Product writes the game with the orientation under test and an input script
 * that asks for two turns, and Play runs it on a given device model. Every test uses the same
 * script, so the results differ only by whether the setting allows the turns, refuses them or
 * stops the start.
 */
namespace Zorbit.Player.Tests;

/// <summary>
/// Turning the device: the product's AppConfigs say which ways up it may be held; the input scripts' "turn"
/// (the F9 key in a window) turns a device that may be held both ways, and the scripts hear the change.
/// </summary>
public sealed class DeviceTurnTests : IDisposable
{
    /// <summary>
    /// Logs one line at the start and one per Changed event, with size, orientation and safe area.
    /// The tests compare these lines word for word, so the format must change together with them.
    /// </summary>
    const string Game = """
        local Screen = Orvex.Screen
        local function say(what)
          local area = Screen.SafeArea
          Zorbit.Log.Info(string.format('%s %dx%d %s safe %d,%d %dx%d', what, Screen.Width, Screen.Height,
            Screen.Orientation == Orvex.ScreenOrientation.Landscape and 'landscape' or 'portrait', area.x, area.y, area.width, area.height))
        end
        local Game = {}
        function Game:Start()
          say('start')
          Screen.Changed:AddListener(function() say('changed') end)
        end
        return Game
        """;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-turn-").FullName;

    /// <summary>
    /// The word goes into the settings unchecked, which lets a test pass a wrong one and see the
    /// player refuse it.
    /// </summary>
    string Product(string orientation)
    {
        string product = Path.Combine(_root, "Product");
        Directory.CreateDirectory(Path.Combine(product, "Lua"));
        Directory.CreateDirectory(Path.Combine(product, "Scenes"));
        File.WriteAllText(Path.Combine(product, "AppConfigs.ini"), $"[ZorbitSuite.Lua]\nLuaPath = Lua\n\n[Zorbit.Screen]\nOrientation = {orientation}\n");
        File.WriteAllText(Path.Combine(product, "Lua", "Init.lua"), "");
        File.WriteAllText(Path.Combine(product, "Lua", "Game.lua"), Game);
        File.WriteAllText(Path.Combine(product, "Scenes", "Main.scene"), "roots:\n  - name: Game\n    components:\n      - class: Game\n");
        // Where both ways are allowed, frame 20 turns the device to landscape and frame 30 turns
        // it back.
        File.WriteAllText(Path.Combine(_root, "turn.input"), "20 turn\n30 turn\n");
        return product;
    }

    /// <summary>
    /// The screenshot at frame 25 falls between the two turns, and 40 frames leave time for the
    /// second one to be logged.
    /// </summary>
    SampleGameRun Play(string orientation, string model) =>
        SampleGameRun.Play("--headless", "--product", Product(orientation), "--device", Path.Combine(_root, "device"), "--device-model", model,
            "--frames", "40", "--fixed-dt", "0.05", "--input", Path.Combine(_root, "turn.input"), "--fail-on-error",
            "--screenshot", Path.Combine(_root, "turned.png") + "@25");

    [Fact]
    public void A_game_held_both_ways_turns_and_its_scripts_hear_each_turn()
    {
        SampleGameRun run = Play("both", "notch-19.5x9");

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        // Upright, the safe height is 2532 - 141 - 102 = 2289. Turned, 141 pixels go on both the
        // left and the right, 2532 - 282 = 2250, and 63 at the bottom, 1170 - 63 = 1107.
        Assert.Equal(["start 1170x2532 portrait safe 0,102 1170x2289", "changed 2532x1170 landscape safe 141,63 2250x1107",
            "changed 1170x2532 portrait safe 0,102 1170x2289"], run.Infos.Where(l => l.StartsWith("start", StringComparison.Ordinal) || l.StartsWith("changed", StringComparison.Ordinal)));
        Assert.Contains("Zorbit player: the device turned to landscape (2532x1170).", run.Output);
        // The screenshot between the turns is the turned screen.
        Orvex.ScreenImage shot = Orvex.ScreenImage.DecodeFile(File.ReadAllBytes(Path.Combine(_root, "turned.png")));
        Assert.Equal((2532, 1170), (shot.Width, shot.Height));
    }

    [Theory]
    [InlineData("portrait", "start 1080x2400 portrait safe 0,63 1080x2227", "portrait")]
    [InlineData("landscape", "start 2400x1080 landscape safe 110,63 2290x1017", "landscape")]
    public void A_game_held_one_way_starts_that_way_and_stays(string orientation, string start, string stays)
    {
        SampleGameRun run = Play(orientation, "punch-hole-20x9");

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        // The start line alone is left: a refused turn must not raise Changed in the scripts.
        Assert.Equal([start], run.Infos.Where(l => l.StartsWith("start", StringComparison.Ordinal) || l.StartsWith("changed", StringComparison.Ordinal)));
        // The script asks for two turns, but the player says only once that the device stays as it
        // is.
        Assert.Single(run.Output.Split('\n'), l => l.StartsWith($"Zorbit player: the device stays {stays}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrong_orientation_setting_stops_the_start_naming_it()
    {
        SampleGameRun run = Play("sideways", "punch-hole-20x9");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("AppConfigs [Zorbit.Screen] Orientation must be portrait, landscape or both, not 'sideways'.", run.ErrorOutput);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
