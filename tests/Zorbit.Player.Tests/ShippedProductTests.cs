/*
 * Exercises finding a game package beside the player and installing it on an emulated device. A
 * test builds a small zip with Shipped and Entry, passes its folder and the settings from Device
 * to ShippedProduct.Install, then checks the returned result, the bytes at DataPath or the error.
 * Package and device live under one temporary root, so a later install in the same test meets what
 * an earlier one left. xUnit makes a new instance for each test case, so no case sees another's
 * root.
 */
using System.IO.Compression;
using Orvex;

namespace Zorbit.Player.Tests;

/// <summary>The game a published player ships: found beside the player, installed on the emulated phone once, described as a pack would.</summary>
public sealed class ShippedProductTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("zorbit-shipped-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string Shipped(Action<ZipArchive> fill)
    {
        string folder = Path.Combine(_root, "player", ShippedProduct.FolderName);
        Directory.CreateDirectory(folder);
        // The archive must be closed before the folder is returned: the zip's directory is written
        // on disposal, and without it the file cannot be read as a package.
        using (ZipArchive zip = ZipFile.Open(Path.Combine(folder, ShippedProduct.PackageName), ZipArchiveMode.Create))
        {
            fill(zip);
        }
        return folder;
    }

    static void Entry(ZipArchive zip, string name, string text)
    {
        // Disposing the writer closes the entry; in create mode ZipArchive refuses a new entry
        // while an earlier one is still open.
        using var writer = new StreamWriter(zip.CreateEntry(name).Open());
        writer.Write(text);
    }

    ApplicationSettings Device(DevicePlatform platform = DevicePlatform.Android) => ApplicationSettings.ForProfile(platform, Path.Combine(_root, "device"));

    [Fact]
    public void The_package_is_found_beside_the_player_and_installed_once_with_its_bundle_folder()
    {
        string folder = Shipped(zip =>
        {
            Entry(zip, "assets/Bundles/Android/Android", "manifest");
            Entry(zip, "assets/Bundles/Android/scenes/main.scene.bytes", "scene");
        });
        Assert.Equal(folder, ShippedProduct.Find(Path.Combine(_root, "player")));
        // The product folder lies one level further down, under "player", so a search from the
        // root must come back empty.
        Assert.Null(ShippedProduct.Find(_root));
        ApplicationSettings device = Device();

        Zorbit.Pack.PackResult first = ShippedProduct.Install(folder, device);
        Zorbit.Pack.PackResult second = ShippedProduct.Install(folder, device);

        Assert.Equal(device.DataPath, first.InAppPath);
        Assert.True(first.IsPackage);
        // The folder follows from where the manifest lies: "assets/Bundles/Android/Android"
        // without the leading "assets/" and the file name gives "Bundles/Android/".
        Assert.Equal("Bundles/Android/", first.BundlesFolder);
        Assert.Equal(Resources.PackageEntry, first.Resources);
        Assert.Equal([ShippedProduct.PackageName], first.Written);
        Assert.True(second.UpToDate);
        Assert.Equal(File.ReadAllBytes(Path.Combine(folder, ShippedProduct.PackageName)), File.ReadAllBytes(device.DataPath));
    }

    [Fact]
    public void A_new_package_replaces_the_installed_one()
    {
        string folder = Shipped(zip => Entry(zip, "assets/Bundles/Android/Android", "old"));
        ApplicationSettings device = Device();
        ShippedProduct.Install(folder, device);
        string package = Path.Combine(folder, ShippedProduct.PackageName);
        // ZipArchiveMode.Create throws when the file already exists, so the old package has to go
        // first.
        File.Delete(package);
        using (ZipArchive zip = ZipFile.Open(package, ZipArchiveMode.Create))
        {
            Entry(zip, "assets/Game/Android/Android", "a newer manifest");
        }

        Zorbit.Pack.PackResult again = ShippedProduct.Install(folder, device);

        Assert.False(again.UpToDate);
        // The manifest moved from Bundles to Game, so this value can only come from reading the
        // new package.
        Assert.Equal("Game/Android/", again.BundlesFolder);
        Assert.Equal(File.ReadAllBytes(package), File.ReadAllBytes(device.DataPath));
    }

    [Theory]
    [InlineData(DevicePlatform.Windows, "not for windows")]
    [InlineData(DevicePlatform.Editor, "not for editor")]
    public void Only_the_android_device_plays_the_shipped_package(DevicePlatform platform, string expected)
    {
        string folder = Shipped(zip => Entry(zip, "assets/Bundles/Android/Android", "manifest"));

        var error = Assert.Throws<StartupException>(() => ShippedProduct.Install(folder, Device(platform)));

        Assert.Contains(expected, error.Message);
        Assert.Contains("--product DIR", error.Message);
    }

    [Fact]
    public void A_package_without_a_manifest_or_not_a_zip_cannot_be_installed()
    {
        string folder = Shipped(zip => Entry(zip, "assets/readme.txt", "no bundles"));
        var missing = Assert.Throws<StartupException>(() => ShippedProduct.Install(folder, Device()));
        Assert.Contains("holds no manifest bundle", missing.Message);

        // Overwrites the valid zip under the same name; the error must then carry the package's
        // full path.
        File.WriteAllText(Path.Combine(folder, ShippedProduct.PackageName), "not a zip");
        var broken = Assert.Throws<StartupException>(() => ShippedProduct.Install(folder, Device()));
        Assert.Contains(Path.Combine(folder, ShippedProduct.PackageName), broken.Message);
    }
}
