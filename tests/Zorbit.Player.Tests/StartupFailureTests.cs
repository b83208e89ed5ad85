/*
 * Runs the sample game with one setting overridden through --config so that its start fails, and
 * checks the exit code and the final error line. The cases are a scripts' folder without the Init
 * script, a bridge name that matches no class, and an existing class that is not a bridge.
 */
namespace Zorbit.Player.Tests;

/// <summary>A game that cannot start ends the run with exit code 1 and a last line naming the cause and the setting.</summary>
public sealed class StartupFailureTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-startup-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("[ZorbitSuite.Lua]LuaPath=Nope",
        "Zorbit player: the game cannot start. The module ZorbitSuite.LuaModule failed to start: Assert Failed! Not exist Lua: Init (the scripts' folder is [ZorbitSuite.Lua] LuaPath = 'Nope', looked for as 'Nope/Init.lua.bytes')")]
    [InlineData("[Zorbit.UI]UIModuleBridge=Nope",
        "Zorbit player: the game cannot start. [Zorbit.UI] UIModuleBridge = 'Nope' names no class; it should name the UI bridge, such as 'ZorbitSuite.PlanoLuaBridge'.")]
    [InlineData("[Zorbit.UI]UIModuleBridge=Zorbit.Log",
        "Zorbit player: the game cannot start. [Zorbit.UI] UIModuleBridge = 'Zorbit.Log' is not a UI bridge class with a constructor without arguments.")]
    public void A_game_that_cannot_start_exits_1_naming_the_cause_and_the_key(string setting, string expected)
    {
        SampleGameRun run = SampleGameRun.Play("--headless", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"), "--frames", "30", "--config", setting);

        Assert.Equal(1, run.ExitCode);
        // Only the last line is compared, so earlier error output is allowed; the trailing
        // carriage return is cut so Windows line ends compare equal too.
        Assert.Equal(expected, run.ErrorOutput.TrimEnd().Split('\n')[^1].TrimEnd('\r'));
        Assert.DoesNotContain("Ran 30 frames", run.Output);
    }
}
