using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbit.NewGame;

namespace Zorbit.Player.Tests.Debugging;

/// <summary>
/// A new game's VS Code files: the task starts the player on the game with the debugger's port and the launch
/// configuration attaches to that port; played as the editor would, a client stops at a breakpoint in its menu.
/// </summary>
public sealed class LaunchConfigurationTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-launch-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static JsonObject Read(string file) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;

    [Fact]
    public void The_new_games_launch_configuration_starts_the_player_on_the_game_and_attaches_to_its_port()
    {
        string folder = Path.Combine(_root, "Hop");
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!;
        GameTemplate.WriteTo(folder, GameName.Parse("Hop", out _)!);
        // The font package npm would install, from the sample game's.
        string font = Path.Combine("node_modules", "@expo-google-fonts", "inter");
        foreach (string file in new[] { "package.json", Path.Combine("400Regular", "Inter_400Regular.ttf") })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, font, file))!);
            File.Copy(Path.Combine(repository, "game", font, file), Path.Combine(folder, font, file));
        }
        JsonObject launch = (JsonObject)Read(Path.Combine(folder, ".vscode", "launch.json"))["configurations"]![0]!;
        JsonObject task = (JsonObject)Read(Path.Combine(folder, ".vscode", "tasks.json"))["tasks"]![0]!;
        Assert.Equal(("zorbit", "attach"), ((string?)launch["type"], (string?)launch["request"]));
        Assert.Equal((string?)task["label"], (string?)launch["preLaunchTask"]);
        List<string> args = ((JsonArray)task["args"]!).Select(a => (string)a!).ToList();
        // The zorbit tool plays the game, as the new game's test script does.
        Assert.Equal(("zorbit", "play"), ((string?)task["command"], args[0]));
        int port = (int)launch["port"]!;
        Assert.Equal(port.ToString(System.Globalization.CultureInfo.InvariantCulture), args[args.IndexOf("--debug-port") + 1]);
        Assert.Contains("--debug-wait", args);

        // The player's own arguments, as VS Code passes them, on a free port and headless for the test.
        int free = DapClient.FreePort();
        string[] playerArgs = args.Skip(1)
            .Select(a => a.Replace("${workspaceFolder}", folder, StringComparison.Ordinal))
            .Select(a => a == port.ToString(System.Globalization.CultureInfo.InvariantCulture) ? free.ToString(System.Globalization.CultureInfo.InvariantCulture) : a)
            .Concat(["--headless", "--frames", "40", "--fixed-dt", "0.05", "--device", Path.Combine(_root, "device")])
            .ToArray();
        string menu = Path.Combine(folder, "Product", "Lua", "UI", "Menu", "Menu.lua");
        int line = Array.FindIndex(File.ReadAllLines(menu), l => l.Contains("function", StringComparison.Ordinal) && l.Contains("OnOpenBase", StringComparison.Ordinal)) + 2;
        SampleGameRun.Running player = SampleGameRun.Start(null, playerArgs);
        using (DapClient client = DapClient.Connect(free, () => player.HasExited))
        {
            client.Request("initialize", new JsonObject { ["adapterID"] = "zorbit" });
            client.Request("attach", new JsonObject { ["port"] = free });
            client.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = menu },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = line }),
            });
            client.Request("configurationDone");
            Assert.Equal("breakpoint", (string?)client.WaitFor("stopped")["reason"]);
            JsonObject top = (JsonObject)((JsonArray)client.Request("stackTrace", new JsonObject { ["threadId"] = 1 })["stackFrames"]!)[0]!;
            Assert.Equal(Path.GetFullPath(menu), (string?)top["source"]!["path"]);
            Assert.Equal(line, (int?)top["line"]);
            client.Request("continue", new JsonObject { ["threadId"] = 1 });
            client.WaitFor("terminated");
        }
        Assert.Equal(0, player.Wait().ExitCode);
    }
}
