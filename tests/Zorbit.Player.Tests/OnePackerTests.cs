/*
 * Packs the sample product twice, through PackCommand.Run and through ProductPackage.Pack with a
 * prepared device profile, and compares the results. Files reduces a folder to sorted lines of
 * relative path and hash, so a missing, additional or changed file shows up as a differing line.
 */
using Orvex;
using Zorbit.Pack;

namespace Zorbit.Player.Tests;

/// <summary>The player packs through the same function as the command-line packer: one product gives the same bytes either way.</summary>
public sealed class OnePackerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the two platforms never pack into the same
    /// folder.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-one-packer-").FullName;

    [Theory]
    [InlineData(DevicePlatform.Android, "android")]
    [InlineData(DevicePlatform.Windows, "windows")]
    public void The_command_line_and_the_player_pack_the_sample_into_identical_files(DevicePlatform platform, string name)
    {
        string product = SampleGameRun.ProductFolder();
        string byCommand = Path.Combine(_root, "command");
        var errors = new StringWriter();

        Assert.True(PackCommand.Run(["--product", product, "--platform", name, "--out", byCommand], new StringWriter(), errors) == 0, errors.ToString());
        PackResult byPlayer = ProductPackage.Pack(product, DeviceProfile.Prepare(new PlayerOptions { Platform = platform, DeviceFolder = Path.Combine(_root, "device") }), []);

        // For a package, InAppPath is the package file and its folder is compared; otherwise
        // InAppPath is already the folder.
        string playerFolder = byPlayer.IsPackage ? Path.GetDirectoryName(byPlayer.InAppPath)! : byPlayer.InAppPath;
        Assert.Equal(Files(byCommand), Files(playerFolder));
        if (byPlayer.IsPackage)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(byCommand, "base.apk")), File.ReadAllBytes(byPlayer.InAppPath));
        }
        else
        {
            // The product asks for scrambled scripts; both ship them so.
            byte[] script = File.ReadAllBytes(Path.Combine(byCommand, "Lua", "Game.lua.bytes"));
            // Equal folders would also result if both sides shipped plain scripts, so the shipped
            // bytes must differ from the source and decrypt back to it.
            Assert.Equal(File.ReadAllBytes(Path.Combine(product, "Lua", "Game.lua")), TextEncrypt.Decrypt(script));
            Assert.NotEqual(File.ReadAllBytes(Path.Combine(product, "Lua", "Game.lua")), script);
        }
    }

    /// <summary>Every file below <paramref name="folder"/> but the lock, with a hash of its bytes.</summary>
    static List<string> Files(string folder) => Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
        .Where(static f => Path.GetFileName(f) != ".zorbit-pack.lock")
        .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/') + " " + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))))
        .Order(StringComparer.Ordinal)
        .ToList();

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
