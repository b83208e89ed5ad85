
/*
 * Compares the files ApiFiles generates from the bindings with the copies under the repository
 * root, and tries the staleness check on a temporary folder it fills itself. One generation,
 * cached in a static, supplies the expected text; the repeat test sets a fresh run against it. The
 * theory and the reference test read single files from that cache through Generated. When a
 * committed copy is missing or differs, the failure message carries the command to run.
 */
namespace Zorbit.LuaApiWriter.Tests;

/// <summary>The committed reference, annotations and luacheck settings are what the bindings give today.</summary>
public sealed class GeneratedFilesTests
{
    /// <summary>
    /// Lazy runs the generation on first use and shares the result, so the theory's four cases
    /// don't each repeat it.
    /// </summary>
    static readonly Lazy<(IReadOnlyDictionary<string, string> Files, int Entries)> s_generated = new(ApiFiles.Generate);

    static string Root => ApiFiles.FindRoot(AppContext.BaseDirectory);

    static string Generated(string path) => s_generated.Value.Files[path];

    [Theory]
    [InlineData(ApiFiles.Reference)]
    [InlineData(ApiFiles.Annotations)]
    [InlineData(ApiFiles.Luacheck)]
    [InlineData(ApiFiles.TemplateReference)]
    public void The_committed_copy_equals_the_one_generated_from_the_bindings(string path)
    {
        string committed = Path.Combine(Root, path);
        Assert.True(File.Exists(committed), $"{path} is missing: run {ApiFiles.Command}");
        string expected = Generated(path);
        // Only the committed side is normalised, so a checkout with CRLF passes while the
        // generator itself must emit plain \n.
        string actual = File.ReadAllText(committed).ReplaceLineEndings("\n");
        if (actual != expected)
        {
            string[] want = expected.Split('\n');
            string[] have = actual.Split('\n');
            int line = Enumerable.Range(0, Math.Min(want.Length, have.Length)).FirstOrDefault(i => want[i] != have[i], Math.Min(want.Length, have.Length));
            Assert.Fail($"{path} is stale: run {ApiFiles.Command}. First difference at line {line + 1}:\n" +
                $"  generated: {(line < want.Length ? want[line] : "(end)")}\n  committed: {(line < have.Length ? have[line] : "(end)")}");
        }
    }

    [Fact]
    public void Generating_twice_gives_the_same_files() =>
        Assert.Equal(s_generated.Value.Files, ApiFiles.Generate().Files);

    [Fact]
    public void The_check_mode_names_a_stale_file_and_the_command_that_renews_it()
    {
        string root = Directory.CreateTempSubdirectory("lua-api-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(root, "Zorbit.slnx"), "<Solution />");
            foreach ((string path, string text) in s_generated.Value.Files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                File.WriteAllText(Path.Combine(root, path), text);
            }
            // An empty result here shows that what is reported below comes from the two changes
            // alone.
            Assert.Empty(ApiFiles.Stale(root, s_generated.Value.Files));
            File.AppendAllText(Path.Combine(root, ApiFiles.Annotations), "-- edited by hand\n");
            File.Delete(Path.Combine(root, ApiFiles.Luacheck));

            // A deleted file counts as stale just like an edited one; sorting keeps the test
            // independent of the order Stale reports in.
            Assert.Equal([ApiFiles.Luacheck, ApiFiles.Annotations], ApiFiles.Stale(root, s_generated.Value.Files).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_reference_states_its_entry_count_and_the_command_and_has_a_heading_per_bound_type()
    {
        string reference = Generated(ApiFiles.Reference);
        // The leading comma and space stop a count of 120 from matching inside 1120.
        Assert.Contains($", {s_generated.Value.Entries} entries.", reference);
        Assert.Contains(ApiFiles.Command, reference);
        foreach (Orvex.Lua.LuaApiType type in ApiFiles.Describe().Types)
        {
            Assert.Contains($"\n### `{type.LuaPath}`\n", reference);
        }
    }
}
