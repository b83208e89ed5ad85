/*
 * Checks the folder write test against a real temporary folder, created by the constructor and
 * deleted by Dispose.
 */
namespace Zorbit.Tests;

public sealed class ZToolTests : IDisposable
{
    /// <summary>
    /// The random name keeps tests from sharing a folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbit-ztool", Guid.NewGuid().ToString("N"));

    public ZToolTests() => Directory.CreateDirectory(_folder);

    [Fact]
    public void A_writable_folder_passes_and_keeps_no_probe_file()
    {
        Assert.True(ZTool.HasWriteAccessToFolder(_folder));
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("a-file")]
    [InlineData("")]
    [InlineData(null)]
    public void A_folder_that_is_not_there_fails(string? name)
    {
        File.WriteAllText(Path.Combine(_folder, "a-file"), "not a folder");
        // Null and empty go through as they are; combining an empty name would yield the existing
        // folder.
        string? folder = string.IsNullOrEmpty(name) ? name : Path.Combine(_folder, name);

        Assert.False(ZTool.HasWriteAccessToFolder(folder));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
