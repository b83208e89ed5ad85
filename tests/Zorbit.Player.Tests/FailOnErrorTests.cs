namespace Zorbit.Player.Tests;

/// <summary>A run whose game logs errors fails under --fail-on-error, saying how many and the first; without the option it still ends with 0.</summary>
public sealed class FailOnErrorTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-fail-on-error-").FullName;

    /// <summary>A copy of the sample product whose game script raises when it starts; its fonts come from the repository's packages.</summary>
    string RaisingProduct()
    {
        string sample = SampleGameRun.ProductFolder();
        string product = Path.Combine(_root, "Product");
        foreach (string file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(sample, file);
            if (relative.Split(Path.DirectorySeparatorChar)[0] == "Bundles")
            {
                continue;
            }
            string copy = Path.Combine(product, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        Directory.CreateSymbolicLink(Path.Combine(_root, "node_modules"), Path.Combine(Path.GetDirectoryName(sample)!, "node_modules"));
        string game = Path.Combine(product, "Lua", "Game.lua");
        string script = File.ReadAllText(game);
        const string Start = "function Game:Start(entry)\n";
        Assert.Contains(Start, script);
        File.WriteAllText(game, script.Replace(Start, Start + "  error(\"the board has no rows\")\n"));
        return product;
    }

    [Fact]
    public void A_raising_script_fails_the_run_with_the_count_and_the_first_error()
    {
        string product = RaisingProduct();
        string[] run = ["--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--frames", "5", "--fixed-dt", "0.02"];

        SampleGameRun failing = SampleGameRun.Play([.. run, "--fail-on-error"]);
        SampleGameRun lenient = SampleGameRun.Play(run);

        Assert.Equal(PlayerRun.RunFailed, failing.ExitCode);
        string summary = Assert.Single(failing.ErrorOutput.Split('\n'), static l => l.StartsWith("Zorbit player: the run failed (--fail-on-error): ", StringComparison.Ordinal));
        Assert.Matches(@"(1 error was|\d+ errors were) logged; the first: .*the board has no rows", summary);
        Assert.Equal(0, lenient.ExitCode);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
