/*
 * Checks the generated template reference as text, relying on each class having its own "## "
 * heading followed by table rows for its fields. One test cuts out a single class's section and
 * looks for a field in it; the other collects class names from the template and scene files on
 * disk and looks for their headings. Both read the one reference generated when the class is
 * initialised.
 */
using System.Text.RegularExpressions;

namespace Zorbit.LuaApiWriter.Tests;

/// <summary>The template reference lists the classes the sample game's templates name, with the fields they set.</summary>
public sealed partial class TemplateReferenceTests
{
    static readonly string s_reference = ApiFiles.Generate().Files[ApiFiles.TemplateReference];

    /// <summary>
    /// Multiline makes ^ and $ work per line, so "  - class: Orvex.UI.Image" yields
    /// "Orvex.UI.Image"; a line with further text after the name doesn't match.
    /// </summary>
    [GeneratedRegex(@"^\s*-\s*class:\s*(\S+)\s*$", RegexOptions.Multiline)]
    private static partial Regex ClassLine();

    [Theory]
    [InlineData("Orvex.UI.Toggle", "isOn")]
    [InlineData("Orvex.UI.Toggle", "targetGraphic")]
    [InlineData("Orvex.UI.Image", "raycastTarget")]
    [InlineData("Orvex.UI.Image", "sprite")]
    [InlineData("Orvex.UI.CanvasScaler", "referenceResolution")]
    [InlineData("ZorbitSuite.UILuaOutlet", "outletInfos")]
    public void A_class_lists_the_name_a_template_sets_its_field_by(string type, string field)
    {
        // The closing newline keeps a class from matching a longer name that begins the same way.
        int start = s_reference.IndexOf($"\n## {type}\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"{type} is not in the reference.");
        // Starting 4 characters on skips this heading's own "\n## "; otherwise the search would
        // find it again and the section would be empty.
        int end = s_reference.IndexOf("\n## ", start + 4, StringComparison.Ordinal);
        // The last class has no heading after it, so its section runs to the end of the text.
        string section = s_reference[start..(end < 0 ? s_reference.Length : end)];
        Assert.Contains($"| `{field}` |", section);
    }

    [Fact]
    public void Every_class_the_sample_game_and_the_new_game_template_name_is_in_the_reference()
    {
        string root = ApiFiles.FindRoot(AppContext.BaseDirectory);
        string[] named = new[] { "game/Product", "templates/NewGame/Product" }
            .SelectMany(folder => Directory.EnumerateFiles(Path.Combine(root, folder), "*.*", SearchOption.AllDirectories))
            .Where(static f => f.EndsWith(".uitpl", StringComparison.Ordinal) || f.EndsWith(".scene", StringComparison.Ordinal))
            .SelectMany(static f => ClassLine().Matches(File.ReadAllText(f)).Select(static m => m.Groups[1].Value))
            .Distinct()
            .ToArray();

        // Assert.All passes on an empty list, so a search that found no classes must fail here.
        Assert.NotEmpty(named);
        Assert.All(named, type => Assert.Contains($"\n## {type}\n", s_reference));
    }
}
