namespace Zorbit.Pack.Tests;

/// <summary>The packer's command line: options, help, exit codes and messages.</summary>
public sealed class CommandLineTests : PackTest
{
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
    [InlineData("--platform", "android")]
    [InlineData("--platform", "ios", "--out", "x")]
    public void BadOptionsAreRefusedWithTheReason(params string[] extra)
    {
        Assert.Equal(1, Run(["--product", Product.Folder, .. extra]));

        Assert.NotEqual("", _errors.ToString().Trim());
    }

    [Fact]
    public void AMissingProductFolderIsNamed()
    {
        Assert.Equal(1, Run("--product", Path.Combine(Product.Root, "Nope"), "--platform", "editor"));

        Assert.Contains("Nope", _errors.ToString());
    }
}
