/*
 * Plays a tiny product whose one scene object carries Beacon, a component class compiled into this
 * test assembly. Product writes the configuration and the scene by hand, and the tests pass the
 * assembly's path, leave it out or give a path that does not exist. Beacon's log line proves that
 * the class was found and started; the other two tests check the error text.
 */
namespace Zorbit.Player.Tests;

/// <summary>A game's own component, standing in for a class library of the game's: it says when it starts.</summary>
public sealed class Beacon : Orvex.Behaviour
{
    /// <inheritdoc/>
    protected override void Start() => Orvex.Console.Log("Beacon started on " + SceneObject.Name);
}

/// <summary>A product whose scene names a component class of the game's own is played with --assembly, and refused clearly without it.</summary>
public sealed class GameAssemblyTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-game-assembly-").FullName;

    string Product()
    {
        string product = Path.Combine(_root, "Product");
        Directory.CreateDirectory(Path.Combine(product, "Scenes"));
        File.WriteAllText(Path.Combine(product, "AppConfigs.ini"), "[ZorbitSuite.Lua]\nLuaPath = Lua\n");
        // FullName writes Zorbit.Player.Tests.Beacon into the scene, so a rename stays in step.
        // The raw string drops the indentation of its closing quotes, which leaves roots: at the
        // start of its line as YAML needs.
        File.WriteAllText(Path.Combine(product, "Scenes", "Main.scene"), $"""
            roots:
              - name: Tower
                components:
                  - class: {typeof(Beacon).FullName}
            """);
        return product;
    }

    [Fact]
    public void The_player_packs_and_plays_a_component_of_the_games_own_assembly()
    {
        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "windows", "--product", Product(), "--device", Path.Combine(_root, "device"),
            "--frames", "3", "--fixed-dt", "0.02", "--assembly", typeof(Beacon).Assembly.Location, "--fail-on-error");

        // Passes the output as the failure message, so a failed run shows its cause in the test
        // report.
        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Contains("Beacon started on Tower", run.Output);
    }

    [Fact]
    public void Without_the_assembly_the_component_is_one_clear_error()
    {
        SampleGameRun run = SampleGameRun.Play("--headless", "--platform", "windows", "--product", Product(), "--device", Path.Combine(_root, "device"), "--frames", "3");

        // The option --fail-on-error is not given, so the 1 comes from the refusal itself and not
        // from counted errors.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"no component class named '{typeof(Beacon).FullName}' is registered", run.ErrorOutput);
    }

    [Fact]
    public void A_missing_assembly_is_named_in_one_line()
    {
        string missing = Path.Combine(_root, "Nope.dll");

        SampleGameRun run = SampleGameRun.Play("--headless", "--product", Product(), "--device", Path.Combine(_root, "device"), "--assembly", missing);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"--assembly '{missing}': there is no such file.", run.ErrorOutput);
        // A .NET stack trace starts its lines with this text, so its absence shows that the user
        // gets a message and no trace.
        Assert.DoesNotContain("   at ", run.ErrorOutput);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
