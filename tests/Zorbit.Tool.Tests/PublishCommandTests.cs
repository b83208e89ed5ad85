/*
 * Exercises PublishCommand through its folder check, its player naming and its full Run entry
 * point. Each test case gets its own instance, so the constructor builds a fresh temporary tree
 * with a StarHop/Product folder and Dispose deletes it afterwards. The Run tests cover only
 * refusals: they expect exit code 1, a telling message in the error writer and an untouched disk.
 */
namespace Zorbit.Tool.Tests;

/// <summary>What zorbit publish accepts as its output folder, which it empties, and how it names the player.</summary>
public sealed class PublishCommandTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-publish-tests-").FullName;

    string Product => Path.Combine(_root, "StarHop", "Product");

    public PublishCommandTests()
    {
        Directory.CreateDirectory(Product);
        File.WriteAllText(Path.Combine(Product, "AppConfigs.ini"), "");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Outputs are relative to the temporary root. With the product at StarHop/Product, a folder
    /// inside it, the folder itself and its parent are refused, while the sibling
    /// StarHop/publish/linux-x64 passes.
    /// </summary>
    [Theory]
    [InlineData("StarHop/publish/linux-x64", null)]
    [InlineData("elsewhere/new", null)]
    [InlineData("StarHop/Product/publish", "must not hold one another")]
    [InlineData("StarHop/Product", "must not hold one another")]
    [InlineData("StarHop", "must not hold one another")]
    [InlineData("notes", "is no earlier publish")]
    [InlineData("earlier", null)]
    public void The_output_folder_is_new_empty_or_an_earlier_publish_apart_from_the_product(string output, string? problem)
    {
        Directory.CreateDirectory(Path.Combine(_root, "notes"));
        File.WriteAllText(Path.Combine(_root, "notes", "plan.txt"), "keep me");
        // Both folders hold files, so emptiness cannot decide: earlier has Product/base.apk and is
        // accepted, notes has only plan.txt and is refused.
        Directory.CreateDirectory(Path.Combine(_root, "earlier", "Product"));
        File.WriteAllText(Path.Combine(_root, "earlier", "Product", "base.apk"), "");

        string? found = PublishCommand.DestinationProblem(Product, Path.Combine(_root, output));

        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found);
        }
    }

    [Fact]
    public void A_refused_output_folder_is_left_as_it_was()
    {
        string notes = Path.Combine(_root, "notes");
        Directory.CreateDirectory(notes);
        File.WriteAllText(Path.Combine(notes, "plan.txt"), "keep me");
        var output = new StringWriter();
        var errors = new StringWriter();

        int exit = PublishCommand.Run(["--product", Product, "--rid", "linux-x64", "--out", notes], output, errors);

        Assert.Equal(1, exit);
        Assert.Contains("is no earlier publish", errors.ToString());
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(notes, "plan.txt")));
    }

    /// <summary>
    /// Spaces and non-ASCII letters drop out, while hyphens, underscores and digits stay. 星星 leaves
    /// nothing, so it becomes Player. These folders are never created here; only the path matters.
    /// </summary>
    [Theory]
    [InlineData("StarHop", "StarHop")]
    [InlineData("Star Hop", "StarHop")]
    [InlineData("star-hop_2", "star-hop_2")]
    [InlineData("Zorbit", "Player")]
    [InlineData("Orvex.Lua", "Player")]
    [InlineData("Étoile", "toile")]
    [InlineData("星星", "Player")]
    public void The_player_is_named_after_the_games_folder_unless_that_names_one_of_its_assemblies(string game, string name) =>
        Assert.Equal(name, PublishCommand.PlayerName(Path.Combine(_root, game, "Product")));

    [Fact]
    public void An_unknown_runtime_is_refused_before_anything_is_built()
    {
        var errors = new StringWriter();

        int exit = PublishCommand.Run(["--product", Product, "--rid", "linux-riscv64"], new StringWriter(), errors);

        Assert.Equal(1, exit);
        Assert.Contains("linux-riscv64", errors.ToString());
        // No --out was passed, so this looks beside the product folder for stray output.
        Assert.False(Directory.Exists(Path.Combine(_root, "StarHop", "publish")));
    }
}
