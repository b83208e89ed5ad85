/*
 * Starts a player process with a debugger port on a private copy of the demo, connects a DapClient
 * and checks what it reports. The sessions follow one order: initialize, set breakpoints,
 * configurationDone, then wait for a stop or the end. Breakpoint lines in the Lua files are looked
 * up by their text, and Top and Variable read the stopped state. After the client is closed, the
 * player's exit code, and in two tests its log, show that the game itself ran on to its end.
 */
using System.Text.Json.Nodes;

namespace Zorbit.Player.Tests.Debugging;

/// <summary>
/// The debugger end to end: a Debug Adapter Protocol client drives a player process that plays the debug demo
/// (Fixtures/DebugDemo), the way an editor does from its launch configuration.
/// </summary>
public sealed class DebuggerRunTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-debugger-").FullName;

    /// <summary>The demo product in a fresh folder.</summary>
    internal static string Product(string root)
    {
        // The repository is two levels above the sample game's product folder.
        string repository = Path.GetDirectoryName(Path.GetDirectoryName(SampleGameRun.ProductFolder()))!;
        string from = Path.Combine(repository, "tests", "Zorbit.Player.Tests", "Fixtures", "DebugDemo");
        string product = Path.Combine(root, "Product");
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the fixture's folder layout in the copy. File.Copy neither
            // creates folders nor overwrites, so the folder is made first and a root can take the
            // product just once.
            string target = Path.Combine(product, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return product;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Gives the one-based line of the first match, as the client counts lines: index 11 becomes
    /// 12. Text that is not found gives 0, since FindIndex returns -1.
    /// </summary>
    static int LineOf(string file, string text) => Array.FindIndex(File.ReadAllLines(file), l => l.Contains(text, StringComparison.Ordinal)) + 1;

    /// <summary>
    /// Builds a request's JSON object from name and value pairs. A JsonNode can have just one
    /// parent, so nested objects are built anew for each request and not shared.
    /// </summary>
    static JsonObject Args(params (string Name, JsonNode? Value)[] pairs)
    {
        var o = new JsonObject();
        foreach ((string name, JsonNode? value) in pairs)
        {
            o[name] = value;
        }
        return o;
    }

    [Fact]
    public void A_client_stops_in_a_windows_OnOpen_reads_and_changes_variables_steps_stops_on_an_error_and_runs_to_the_end()
    {
        string product = Product(_root);
        string hello = Path.Combine(product, "Lua", "UI", "Hello", "Hello.lua");
        string game = Path.Combine(product, "Lua", "Game.lua");
        // Breakpoints and expected stops come from the source text, so adding lines above them in
        // the demo does not break the test. The steps below do rely on the two lines that follow
        // this call.
        int describeCall = LineOf(hello, "local line = describe(player)");
        int describeBody = LineOf(hello, "local text = player.name");
        int failing = LineOf(game, "broken.name");
        int port = DapClient.FreePort();
        // The 60 frames must reach past frame 30, where the game's Update fails.
        SampleGameRun.Running player = SampleGameRun.Start(null,
            "--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "60", "--fixed-dt", "0.016", "--debug-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--debug-wait");
        using (DapClient client = DapClient.Connect(port, () => player.HasExited))
        {
            JsonObject capabilities = client.Request("initialize", Args(("adapterID", "zorbit"), ("linesStartAt1", true)));
            Assert.True((bool?)capabilities["supportsConfigurationDoneRequest"]);
            // Breakpoints are sent after this event and before configurationDone, so they are in
            // place when the window opens.
            client.WaitFor("initialized");
            client.Request("attach");
            JsonObject set = client.Request("setBreakpoints", Args(
                ("source", Args(("path", hello))),
                ("breakpoints", new JsonArray(Args(("line", describeCall))))));
            Assert.True((bool?)set["breakpoints"]![0]!["verified"]);
            client.Request("setExceptionBreakpoints", Args(("filters", new JsonArray("uncaught"))));
            client.Request("configurationDone");

            // The window opens: the breakpoint in its OnOpen stops the game.
            Assert.Equal("breakpoint", (string?)client.WaitFor("stopped")["reason"]);
            JsonArray threads = (JsonArray)client.Request("threads")["threads"]!;
            Assert.Contains(threads, t => (int?)t!["id"] == 1);
            JsonObject top = Top(client);
            Assert.Equal(describeCall, (int?)top["line"]);
            // The host calls OnOpenBase: its name is found on the window's table.
            Assert.Equal("OnOpenBase", (string?)top["name"]);
            Assert.Equal(Path.GetFullPath(hello), (string?)top["source"]!["path"]);
            int frame = (int)top["id"]!;
            JsonArray scopes = (JsonArray)client.Request("scopes", Args(("frameId", frame)))["scopes"]!;
            // The order matters below: index 0 is read as the locals and index 1 as the upvalues.
            Assert.Equal(["Locals", "Upvalues", "Globals"], scopes.Select(s => (string?)s!["name"]));
            // A table's value carries its own variablesReference, which a second variables request
            // opens to reach its fields.
            JsonObject playerVariable = Variable(client, (int)scopes[0]!["variablesReference"]!, "player");
            // String values come back in quotes, numbers without.
            Assert.Equal("\"Ada\"", (string?)Variable(client, (int)playerVariable["variablesReference"]!, "name")["value"]);
            Assert.Equal("42", (string?)Variable(client, (int)playerVariable["variablesReference"]!, "score")["value"]);
            Assert.Equal("\"hello\"", (string?)Variable(client, (int)scopes[1]!["variablesReference"]!, "greeting")["value"]);
            // Evaluated in the stopped frame, where player is a local: 42 * 2 gives 84.
            Assert.Equal("84", (string?)client.Request("evaluate", Args(("expression", "player.score * 2"), ("frameId", frame), ("context", "watch")))["result"]);

            // In, out, over.
            client.Request("stepIn", Args(("threadId", 1)));
            Assert.Equal("step", (string?)client.WaitFor("stopped")["reason"]);
            Assert.Equal(describeBody, (int?)Top(client)["line"]);
            client.Request("stepOut", Args(("threadId", 1)));
            client.WaitFor("stopped");
            // The stack and scopes are asked for again after each step, because in this protocol
            // frame ids and variable references hold just for the current stop.
            top = Top(client);
            // Stepping out lands on the line after the call, so the result is already assigned to
            // the local named line.
            Assert.Equal(describeCall + 1, (int?)top["line"]);
            JsonArray locals = (JsonArray)client.Request("scopes", Args(("frameId", (int)top["id"]!)))["scopes"]!;
            int localsRef = (int)locals[0]!["variablesReference"]!;
            Assert.Equal("\"Ada has 42\"", (string?)Variable(client, localsRef, "line")["value"]);
            // The new value is written as a Lua string, quotes included. The log line "Hello:
            // changed, hello" checked at the end proves that the running game used it.
            client.Request("setVariable", Args(("variablesReference", localsRef), ("name", "line"), ("value", "\"changed\"")));
            client.Request("next", Args(("threadId", 1)));
            client.WaitFor("stopped");
            Assert.Equal(describeCall + 2, (int?)Top(client)["line"]);

            // The game's Update fails on frame 30: an uncaught error stops where it was raised.
            client.Request("continue", Args(("threadId", 1)));
            JsonObject error = client.WaitFor("stopped");
            Assert.Equal("exception", (string?)error["reason"]);
            Assert.Contains("attempt to index a nil value", (string?)error["text"]);
            top = Top(client);
            Assert.Equal(failing, (int?)top["line"]);
            Assert.Equal(Path.GetFullPath(game), (string?)top["source"]!["path"]);
            // Going on after the uncaught error must still let the run finish: the exit code below
            // is 0.
            client.Request("continue", Args(("threadId", 1)));
            // Waiting for the end first means that output events sent before it are already
            // recorded.
            client.WaitFor("terminated");
            // The game's log reaches the client's debug console.
            lock (client.Seen)
            {
                Assert.Contains(client.Outputs, o => o.Contains("Hello: changed, hello", StringComparison.Ordinal));
            }
        }
        SampleGameRun run = player.Wait();
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Hello: changed, hello", run.Infos);
        Assert.Contains($"the debugger listens on 127.0.0.1:{port}", run.Output);
    }

    [Fact]
    public void Malformed_requests_are_refused_and_a_broken_stream_only_ends_its_client()
    {
        string product = Product(_root);
        int port = DapClient.FreePort();
        SampleGameRun.Running player = SampleGameRun.Start(null,
            "--headless", "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"),
            "--frames", "40", "--fixed-dt", "0.016", "--debug-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--debug-wait");
        using (var raw = new System.Net.Sockets.TcpClient())
        {
            // This connection retries until the player listens, so the raw socket below can
            // connect at once. Closing it straight away also shows that losing a client does not
            // end the player.
            DapClient.Connect(port, () => player.HasExited).Dispose();
            raw.Connect(System.Net.IPAddress.Loopback, port);
            // The length is not a number, so the message cannot be framed. The next client must
            // still be served.
            raw.GetStream().Write("Content-Length: nope\r\n\r\n{}"u8);
        }
        using (DapClient client = DapClient.Connect(port, () => player.HasExited))
        {
            client.Request("initialize");
            // The line is text where a number belongs. Try is used because Request would throw on
            // the refusal expected here.
            JsonObject refused = client.Try("setBreakpoints", Args(
                ("source", Args(("path", Path.Combine(product, "Lua", "Game.lua")))),
                ("breakpoints", new JsonArray(Args(("line", "ten"))))));
            Assert.False((bool?)refused["success"]);
            // Nothing is stopped yet, so there is no stack to give.
            Assert.False((bool?)client.Try("stackTrace", Args(("threadId", 1)))["success"]);
            // A path outside the product is no error: the request succeeds, but its breakpoint
            // comes back unverified.
            JsonObject outside = client.Request("setBreakpoints", Args(
                ("source", Args(("path", Path.Combine(_root, "notes.txt")))),
                ("breakpoints", new JsonArray(Args(("line", 3))))));
            Assert.False((bool?)outside["breakpoints"]![0]!["verified"]);
            client.Request("configurationDone");
            client.WaitFor("terminated");
        }
        Assert.Equal(0, player.Wait().ExitCode);
    }

    [VirtualDisplayFact]
    public void In_a_window_a_stop_holds_the_frame_while_the_window_takes_events_and_the_run_goes_on_after_it()
    {
        using VirtualDisplay display = VirtualDisplay.Start();
        string product = Product(_root);
        string hello = Path.Combine(product, "Lua", "UI", "Hello", "Hello.lua");
        int port = DapClient.FreePort();
        // Without --headless the player opens a real window, on the virtual display named by
        // DISPLAY.
        SampleGameRun.Running player = SampleGameRun.Start(new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            "--platform", "editor", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "40",
            "--debug-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--debug-wait");
        using (DapClient client = DapClient.Connect(port, () => player.HasExited))
        {
            client.Request("initialize");
            client.Request("setBreakpoints", Args(
                ("source", Args(("path", hello))),
                ("breakpoints", new JsonArray(Args(("line", LineOf(hello, "local line = describe(player)")))))));
            client.Request("configurationDone");
            try
            {
                client.WaitFor("stopped");
            }
            catch (TimeoutException e)
            {
                // A missing stop alone says little, so the player's own output is added to the
                // message.
                SampleGameRun ended = player.Wait();
                throw new TimeoutException(e.Message + "\n" + ended.Output + ended.ErrorOutput, e);
            }
            (int x, int y) = display.WaitForWindow("Zorbit (editor)", TimeSpan.FromSeconds(30));
            // A click into the stopped window reaches it without harm, and the stop still answers.
            display.Click(x + 100, y + 100, TimeSpan.FromMilliseconds(50));
            // Leaves time for a player that was not held to run on. It must still be alive, with
            // the same function on top of the stack.
            Thread.Sleep(1500);
            Assert.False(player.HasExited);
            Assert.Equal("OnOpenBase", (string?)Top(client)["name"]);
            client.Request("continue", Args(("threadId", 1)));
            client.WaitFor("terminated");
        }
        SampleGameRun run = player.Wait();
        // Assert.True is used so that a failure shows the player's error output.
        Assert.True(run.ExitCode == 0, run.ErrorOutput);
        // No variable was changed in this run, so the text is the demo's own, unlike "changed" in
        // the first test.
        Assert.Contains("Hello: Ada has 42, hello", run.Infos);
    }

    /// <summary>
    /// The innermost frame of thread 1. It needs a stopped game: otherwise the stackTrace request
    /// is refused and Request throws.
    /// </summary>
    static JsonObject Top(DapClient client) =>
        (JsonObject)((JsonArray)client.Request("stackTrace", Args(("threadId", 1), ("startFrame", 0), ("levels", 20)))["stackFrames"]!)[0]!;

    static JsonObject Variable(DapClient client, int reference, string name)
    {
        // Looks the name up among the direct children of the reference, either a scope or a table.
        // A missing name throws and lists those present, so a failed test shows what the debugger
        // did return.
        JsonArray variables = (JsonArray)client.Request("variables", Args(("variablesReference", reference)))["variables"]!;
        return (JsonObject?)variables.FirstOrDefault(v => (string?)v!["name"] == name)
            ?? throw new InvalidOperationException($"No variable '{name}' among {string.Join(", ", variables.Select(v => (string?)v!["name"]))}");
    }
}
