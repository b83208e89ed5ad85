/*
 * Calls PackCommand.Run inside the test process, with string writers in place of the console, and
 * checks the exit code together with the printed text and the files on disk. Code 0 means help or
 * a finished pack, 1 refused options or paths, and 2 faults in the product's sources.
 */
namespace Zorbit.Pack.Tests;

/// <summary>The packer's command line: options, help, exit codes and messages.</summary>
public sealed class CommandLineTests : PackTest
{
    /// <summary>
    /// xUnit makes a new instance per test case, so text gathers over the runs within one test but
    /// not between tests.
    /// </summary>
    readonly StringWriter _output = new();
    readonly StringWriter _errors = new();

    int Run(params string[] args) => PackCommand.Run(args, _output, _errors);

    [Fact]
    public void HelpNamesEveryOption()
    {
        Assert.Equal(0, Run("--help"));

        string help = _output.ToString();
        foreach (string option in new[] { "--product", "--platform", "--out", "--assembly", "android|editor|windows|macos" })
        {
            Assert.Contains(option, help);
        }
    }

    [Fact]
    public void APackPrintsWhatItBuiltAndExitsWithZero()
    {
        Product.Write("Data/A.txt", "a").Write("Data/B.txt", "b");

        Assert.Equal(0, Run("--product", Product.Folder, "--platform", "windows", "--out", Product.Out()));

        Assert.Contains("2 built, 0 up to date", _output.ToString());
        Assert.True(File.Exists(Path.Combine(Product.Out(), "Bundles/Windows/data/a.txt.bytes")));
        Assert.Equal(0, Run("--product", Product.Folder, "--platform", "windows", "--out", Product.Out()));
        // The writer still holds the first run's text, but that run said "2 built, 0 up to date",
        // so this line can come only from the second.
        Assert.Contains("0 built, 2 up to date, 0 files written", _output.ToString());
    }

    [Fact]
    public void FaultsInTheSourcesArePrintedWithFileAndLineAndExitWithTwo()
    {
        Product.Write("UI/Bad.uitpl", "name: A\nchildren: [\n");

        Assert.Equal(2, Run("--product", Product.Folder, "--out", Product.Out()));

        Assert.Contains("UI/Bad.uitpl:3:", _errors.ToString());
        Assert.False(File.Exists(Path.Combine(Product.Out(), "base.apk")));
    }

    [Theory]
    [InlineData("--platform android", "--out is required for the android profile.")]
    [InlineData("--platform ios --out {out}", "--platform must be android, editor, windows or macos, not 'ios'.\nRun with --help to see the options.")]
    [InlineData("--platform windows --out {out} --speed", "Unrecognized command or argument '--speed'.\nRun with --help to see the options.")]
    [InlineData("--platform windows --out {out} --assembly {root}/Nope.dll", "--assembly '{root}/Nope.dll': there is no such file.")]
    [InlineData("--platform windows --out {out} --assembly {product}/AppConfigs.ini", "--assembly '{product}/AppConfigs.ini' is not a .NET assembly")]
    [InlineData("--platform windows --out {out} --assembly {root}", "--assembly '{root}' is a folder; give the assembly's .dll file.")]
    [InlineData("--platform editor --out {out}", "The editor profile packs into the product folder")]
    [InlineData("--platform windows --out {product}/Out", "lies inside the product folder")]
    public void BadOptionsAreRefusedInOneLineWithTheReasonAndExitWithOne(string args, string expected)
    {
        Product.Write("AppConfigs.ini", "[Zorbit]\n");
        // Attribute arguments must be constants, while the folders are known only at run time; the
        // same filling serves the arguments and the expected message.
        string Fill(string text) => text.Replace("{out}", Product.Out()).Replace("{product}", Product.Folder).Replace("{root}", Product.Root);

        // The split comes after the filling, so the paths put in must hold no spaces.
        Assert.Equal(1, Run(["--product", Product.Folder, .. Fill(args).Split(' ')]));

        string errors = _errors.ToString().Replace("\r\n", "\n");
        Assert.Contains(Fill(expected), errors);
        // One line gives the reason and a second may point to --help. The checks below keep out
        // stack trace lines, the parameter suffix of argument exceptions and a printed help text.
        Assert.True(errors.TrimEnd().Split('\n').Length <= 2, errors);
        Assert.DoesNotContain("   at ", errors);
        Assert.DoesNotContain("(Parameter", errors);
        Assert.DoesNotContain("Description:", errors);
        // The refusal must come before the output folder is created.
        Assert.False(Directory.Exists(Product.Out()));
    }

    [Fact]
    public void TheShellsOwnAssemblyGivenAgainIsHarmless()
    {
        Product.Write("UI/Panel.uitpl", "components:\n  - class: ZorbitSuite.UILuaOutlet\n");

        // The typeof means this assembly is already loaded in the process when its path is passed,
        // so the pack has to cope with meeting it a second time.
        Assert.Equal(0, Run("--product", Product.Folder, "--platform", "windows", "--out", Product.Out(), "--assembly", typeof(TextEncrypt).Assembly.Location));

        Assert.Contains("1 built", _output.ToString());
    }

    [Fact]
    public void AMissingProductFolderIsNamed()
    {
        // The editor profile refuses --out, so it is left out here and the missing folder remains
        // the only fault.
        Assert.Equal(1, Run("--product", Path.Combine(Product.Root, "Nope"), "--platform", "editor"));

        Assert.Contains("Nope", _errors.ToString());
    }
}
