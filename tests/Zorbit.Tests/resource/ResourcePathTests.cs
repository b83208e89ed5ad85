/*
 * Checks how ZResourceModule turns a relative resource path into a full path or address on each
 * device profile, and which copy wins when a file lies in both the persistent data folder and the
 * in-app folder. Each test first starts an engine for a profile, because the expected roots come
 * from its Application settings, then puts real files or an Android package under the test's Root
 * and queries the module. The lookups, existence checks and synchronous reads are held to the same
 * answers, including for paths that try to leave their root. Log lines are part of the contract
 * here and are compared by their text.
 */
using System.IO.Compression;
using Orvex;
using PathType = Zorbit.ZResourceModule.GetResourceFullPathType;

namespace Zorbit.Tests;

public sealed class ResourcePathTests : ShellTest
{
    /// <summary>
    /// The {R} mark stands for the test's root folder and is filled in by Expand.
    /// </summary>
    const string Apk = "{R}/data/app/com.zorbit.game/base.apk";

    string ProductFolder => Root + "/Product";

    /// <summary>
    /// Points the editor profile at a product folder inside the test's root, which the editor tests
    /// then use as the in-app root.
    /// </summary>
    string EditorConfigs => $"[Zorbit]\nProductRelPath = {ProductFolder}";

    /// <summary>
    /// Without a host the profile's own settings stay untouched. Explicit configs win; otherwise
    /// only the editor gets a default, the one naming its product folder.
    /// </summary>
    void Start(DevicePlatform platform, DesktopOS? host = null, string? appConfigs = null) =>
        StartEngine(platform, host is null ? null : s => s with { HostOS = host.Value }, appConfigs ?? (platform == DevicePlatform.Editor ? EditorConfigs : null));

    /// <summary>
    /// The rows are static and cannot read the instance property ProductFolder, so they carry marks
    /// that are replaced once the test instance exists.
    /// </summary>
    string Expand(string pattern) => pattern.Replace("{R}", Root).Replace("{P}", ProductFolder);

    /// <summary>
    /// Columns follow the parameters of the test below. The three editor rows differ only in host:
    /// a Windows host gives three slashes after "file:", the others two, while the bundle folder
    /// stays Android because it does not depend on the host.
    /// </summary>
    public static TheoryData<DevicePlatform, DesktopOS?, string, string, string, string, string> Rows => new()
    {
        {
            DevicePlatform.Android, null, "file://",
            "jar:file://" + Apk + "!/assets", "jar:file://" + Apk + "!/assets/", Apk + "!/assets/", "Bundles/Android/"
        },
        {
            DevicePlatform.iOS, null, "file://",
            "file://{R}/Zorbit.app/Data/Raw", "file://{R}/Zorbit.app/Data/Raw/", "{R}/Zorbit.app/Data/Raw/", "Bundles/iOS/"
        },
        {
            DevicePlatform.Windows, null, "file:///",
            "file:///{R}/Zorbit_Data", "file:///{R}/Zorbit_Data/StreamingAssets/", "{R}/Zorbit_Data/StreamingAssets/", "Bundles/Windows/"
        },
        {
            DevicePlatform.MacOS, null, "file://",
            "file://{R}/Zorbit.app/Contents", "file://{R}/Zorbit.app/Contents/Resources/Data/StreamingAssets/",
            "{R}/Zorbit.app/Contents/Resources/Data/StreamingAssets/", "Bundles/MacOS/"
        },
        { DevicePlatform.Editor, DesktopOS.Linux, "file://", "file://{P}", "file://{P}/", "{P}/", "Bundles/Android/" },
        { DevicePlatform.Editor, DesktopOS.MacOS, "file://", "file://{P}", "file://{P}/", "{P}/", "Bundles/Android/" },
        { DevicePlatform.Editor, DesktopOS.Windows, "file:///", "file:///{P}", "file:///{P}/", "{P}/", "Bundles/Android/" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_profile_gets_the_paths_of_its_platform(
        DevicePlatform platform, DesktopOS? host, string protocol, string application, string withProtocol, string withoutProtocol, string bundles)
    {
        Start(platform, host);

        Assert.Equal(protocol, ZResourceModule.FileProtocol);
        Assert.Equal(Expand(application), ZResourceModule.ApplicationPath);
        Assert.Equal(Expand(withProtocol), ZResourceModule.ProductPathWithProtocol);
        Assert.Equal(Expand(withoutProtocol), ZResourceModule.ProductPathWithoutFileProtocol);
        Assert.Equal(bundles, ZResourceModule.BundlesPathRelative);
        // The persistent root carries a trailing slash here so that a relative path can be
        // appended directly; GetAppDataPath returns the same folder without it.
        Assert.Equal(Application.PersistentDataPath + "/", ZResourceModule.DocumentResourcesPathWithoutFileProtocol);
        Assert.Equal(protocol + Application.PersistentDataPath + "/", ZResourceModule.DocumentResourcesPath);
        Assert.Equal(Application.PersistentDataPath, ZResourceModule.GetAppDataPath());
    }

    [Fact]
    public void The_iOS_address_is_escaped_while_the_plain_path_is_not()
    {
        string spaced = Root + "/my phone";
        // Replaces the prepared settings with a fresh iOS profile whose root contains a space.
        StartEngine(DevicePlatform.iOS, _ => ApplicationSettings.ForProfile(DevicePlatform.iOS, spaced));

        // Only the address form turns the space into %20; the plain path below has to keep it,
        // since file calls would look for a folder literally named with %20.
        Assert.Equal("file://" + Root + "/my%20phone/Zorbit.app/Data/Raw", ZResourceModule.ApplicationPath);
        Assert.Equal(spaced + "/Zorbit.app/Data/Raw/", ZResourceModule.ProductPathWithoutFileProtocol);
    }

    /// <summary>
    /// Several build targets share one folder: the three OSX names give MacOS and both Windows
    /// names give Windows.
    /// </summary>
    [Theory]
    [InlineData("iPhone", "iOS")]
    [InlineData("iOS", "iOS")]
    [InlineData("StandaloneOSXUniversal", "MacOS")]
    [InlineData("StandaloneOSXIntel", "MacOS")]
    [InlineData("StandaloneOSXIntel64", "MacOS")]
    [InlineData("StandaloneWindows", "Windows")]
    [InlineData("StandaloneWindows64", "Windows")]
    [InlineData("Android", "Android")]
    public void The_editor_names_the_bundle_folder_after_its_build_target(string target, string folder)
    {
        StartEngine(DevicePlatform.Editor, s => s with { EditorBuildTarget = target }, EditorConfigs);

        Assert.Equal(folder, ZResourceModule.BuildPlatformName);
        Assert.Equal($"Bundles/{folder}/", ZResourceModule.BundlesPathRelative);
    }

    [Fact]
    public void An_editor_build_target_without_a_bundle_folder_fails_the_assertion()
    {
        StartEngine(DevicePlatform.Editor, s => s with { EditorBuildTarget = "WebGL" }, EditorConfigs);

        // The engine starts even with an unsupported target; the failure comes only when the
        // platform name is asked for, and its message names the target.
        var error = Assert.Throws<AssertFailedException>(() => ZResourceModule.GetBuildPlatformName());
        Assert.Contains("WebGL", error.Message);
    }

    [Theory]
    [InlineData(ZResourceQuality.Hd, "Bundles/AndroidHD/", 1f)]
    [InlineData(ZResourceQuality.Sd, "Bundles/Android/", 0.5f)]
    [InlineData(ZResourceQuality.Ld, "Bundles/AndroidLD/", 0.25f)]
    public void Quality_set_before_first_use_picks_the_bundle_folder_and_texture_scale(ZResourceQuality quality, string bundles, float scale)
    {
        Start(DevicePlatform.Android);
        // Has to precede the first read of a bundle path, because the folder name is settled then
        // and a later change of quality alone does not alter it.
        ZResourceModule.Quality = quality;

        Assert.Equal(bundles, ZResourceModule.BundlesPathRelative);
        Assert.Equal(scale, ZResourceModule.TextureScale);
    }

    [Fact]
    public void Changing_the_quality_later_takes_effect_at_the_next_InitResourcePath()
    {
        // The configured folder name replaces the leading "Bundles" and leaves the platform part
        // alone.
        Start(DevicePlatform.Android, appConfigs: "[Zorbit]\nStreamingBundlesFolderName = Packs");
        Assert.Equal("Packs/Android/", ZResourceModule.BundlesPathRelative);

        ZResourceModule.Quality = ZResourceQuality.Hd;
        // Still the old folder: the new quality is stored, but the path was worked out by the read
        // above.
        Assert.Equal("Packs/Android/", ZResourceModule.BundlesPathRelative);

        ZResourceModule.InitResourcePath();
        Assert.Equal("Packs/AndroidHD/", ZResourceModule.BundlesPathRelative);
    }

    /// <summary>
    /// Creates the parent folders too, so tests can name any depth. The default content is for
    /// lookups that depend only on the file being there.
    /// </summary>
    static void Write(string path, string text = "data")
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// With persistent priority the in-app copy is the fallback. With in-app priority there is no
    /// fallback the other way: a file only in the persistent folder gives Invalid, as the fifth row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData(ZResourcePathPriorityType.PersistentDataPathPriority, true, true, PathType.InDocument)]
    [InlineData(ZResourcePathPriorityType.PersistentDataPathPriority, false, true, PathType.InApp)]
    [InlineData(ZResourcePathPriorityType.PersistentDataPathPriority, true, false, PathType.InDocument)]
    [InlineData(ZResourcePathPriorityType.InAppPathPriority, true, true, PathType.InApp)]
    [InlineData(ZResourcePathPriorityType.InAppPathPriority, true, false, PathType.Invalid)]
    [InlineData(ZResourcePathPriorityType.PersistentDataPathPriority, false, false, PathType.Invalid)]
    public void Persistent_data_wins_unless_the_in_app_folder_has_priority(
        ZResourcePathPriorityType priority, bool inPersistent, bool inApp, PathType expected)
    {
        Start(DevicePlatform.Windows);
        const string url = "Bundles/Windows/ui/shop.uitpl.bytes";
        if (inPersistent)
        {
            Write(Application.PersistentDataPath + "/" + url);
        }
        if (inApp)
        {
            Write(Application.StreamingAssetsPath + "/" + url);
        }
        ZResourceModule.ResourcePathPriorityType = priority;

        // Uses both overloads on the same input: this one returns the kind of location and hands
        // out the plain path, the next returns the address itself, or null when nothing is found.
        PathType type = ZResourceModule.GetResourceFullPath(url, false, out string? plain, isLog: false);
        string? address = ZResourceModule.GetResourceFullPath(url, withFileProtocol: true, isLog: false);

        Assert.Equal(expected, type);
        // Derives the expected root from the expected kind, so a result with the right kind but
        // the wrong folder still fails.
        string? root = expected switch
        {
            PathType.InDocument => Application.PersistentDataPath + "/",
            PathType.InApp => Application.StreamingAssetsPath + "/",
            _ => null,
        };
        Assert.Equal(root is null ? null : root + url, plain);
        Assert.Equal(root is null ? null : "file:///" + root + url, address);
        Assert.Equal(expected != PathType.Invalid, ZResourceModule.ContainsResourceUrl(url));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_resource_present_nowhere_logs_the_miss_only_when_asked(bool isLog, int errors)
    {
        Start(DevicePlatform.Android);
        // The package exists and holds an unrelated entry, so the miss is caused by the missing
        // entry and not by a missing package.
        BuildPackage(("assets/other.txt", "x"u8.ToArray()));

        Assert.Equal(PathType.Invalid, ZResourceModule.GetResourceFullPath("nope.bytes", true, out string? path, isLog));
        Assert.Null(path);
        Assert.False(ZResourceModule.ContainsResourceUrl("nope.bytes"));

        // The count carries the silent case, since the check of every line below passes on an
        // empty list.
        Assert.Equal(errors, Errors.Count);
        Assert.All(Errors, e => Assert.StartsWith("[ERROR][Not Found] StreamingAssetsPath Url Resource: nope.bytes\n\n", e));
    }

    [Fact]
    public void An_empty_path_is_reported_and_found_nowhere()
    {
        Start(DevicePlatform.Windows);
        // The persistent root exists, so an empty path joined to it would name a real folder; the
        // lookup must still answer Invalid.
        Directory.CreateDirectory(Application.PersistentDataPath);

        Assert.Equal(PathType.Invalid, ZResourceModule.GetResourceFullPath("", true, out _, isLog: false));

        // This error is logged although isLog is false, unlike an ordinary miss.
        Assert.StartsWith("[ERROR]尝试获取一个空的资源路径！\n\n", Assert.Single(Errors));
    }

    [Fact]
    public void On_Android_packaged_files_resolve_inside_the_package_and_persistent_copies_shadow_them()
    {
        Start(DevicePlatform.Android);
        // Entry a is only in the package, while b is in both places with different contents, so
        // the bytes read show which copy was used.
        BuildPackage(("assets/Bundles/Android/a.bytes", [1, 2, 3]), ("assets/Bundles/Android/b.bytes", [4]));
        Write(Application.PersistentDataPath + "/Bundles/Android/b.bytes", "new");

        Assert.Equal(PathType.InApp, ZResourceModule.GetResourceFullPath("Bundles/Android/a.bytes", true, out string? a));
        Assert.Equal(ZResourceModule.ProductPathWithProtocol + "Bundles/Android/a.bytes", a);
        Assert.StartsWith("jar:file://", a);
        Assert.Equal(PathType.InDocument, ZResourceModule.GetResourceFullPath("Bundles/Android/b.bytes", true, out string? b));
        Assert.Equal("file://" + Application.PersistentDataPath + "/Bundles/Android/b.bytes", b);

        Assert.True(ZResourceModule.IsStreamingAssetsExists("Bundles/Android/a.bytes"));
        Assert.Equal([1, 2, 3], ZResourceModule.LoadSyncFromStreamingAssets("Bundles/Android/a.bytes"));
        // Gives the text of the persistent copy, not the byte 4 packed under the same name.
        Assert.Equal("new"u8.ToArray(), ZResourceModule.LoadSyncFromPersistentDataPath("Bundles/Android/b.bytes"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Synchronous_reads_of_missing_files_raise_naming_the_path()
    {
        Start(DevicePlatform.Windows);

        var packaged = Assert.Throws<FileNotFoundException>(() => ZResourceModule.LoadSyncFromStreamingAssets("Lua/Missing.lua.bytes"));
        var persistent = Assert.Throws<FileNotFoundException>(() => ZResourceModule.LoadSyncFromPersistentDataPath("Lua/Missing.lua.bytes"));

        // The messages name the relative path as the caller passed it, and tell the two roots
        // apart.
        Assert.Equal("Not exist StreamingAssets path: Lua/Missing.lua.bytes", packaged.Message);
        Assert.Equal("Not exist PersistentData path: Lua/Missing.lua.bytes", persistent.Message);
    }

    /// <summary>
    /// Covers climbing with either slash, climbing behind a leading dot or a real folder, an
    /// absolute path and a drive path.
    /// </summary>
    public static TheoryData<string> Escapes => new()
    {
        "../secret.txt",
        "Bundles/../../secret.txt",
        "..\\secret.txt",
        "Bundles\\..\\..\\secret.txt",
        "./../secret.txt",
        "Bundles/../../../secret.txt",
        "{outside}",
        "C:/secret.txt",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_path_that_leaves_its_root_is_found_nowhere_and_cannot_be_read(string pattern)
    {
        Start(DevicePlatform.Windows);
        string outside = Root + "/outside/secret.txt";
        Write(outside, "secret");
        // Plants a file where climbing out of each root would land, so a miss shows that the path
        // was refused and not merely that nothing was there. From the persistent root, both
        // "../secret.txt" and "Bundles/../../secret.txt" arrive here.
        Write(Path.GetDirectoryName(Application.PersistentDataPath) + "/secret.txt", "secret");
        Write(Path.GetDirectoryName(Application.StreamingAssetsPath) + "/secret.txt", "secret");
        // Two levels above the in-app root, the place "Bundles/../../../secret.txt" reaches.
        Write(Path.GetDirectoryName(Path.GetDirectoryName(Application.StreamingAssetsPath)) + "/secret.txt", "secret");
        // Gives the in-app root a real Bundles folder for the patterns that enter it before
        // climbing.
        Write(Application.StreamingAssetsPath + "/Bundles/inside.txt");
        if (!OperatingSystem.IsWindows())
        {
            // Elsewhere "C:" is a plain folder name: a file there under each root is what a drive path must not reach.
            Write(Application.StreamingAssetsPath + "/C:/secret.txt", "secret");
            Write(Application.PersistentDataPath + "/C:/secret.txt", "secret");
        }
        // Only the {outside} row changes here. It becomes an absolute path, which Path.Combine
        // would return in place of the root.
        string url = pattern.Replace("{outside}", outside);

        Assert.Equal(PathType.Invalid, ZResourceModule.GetResourceFullPath(url, true, out string? path));
        Assert.Null(path);
        Assert.False(ZResourceModule.ContainsResourceUrl(url));
        Assert.False(ZResourceModule.IsStreamingAssetsExists(url));
        Assert.False(ZResourceModule.IsPersistentDataExist(url));
        // Reading a refused path raises the same exception type as reading a missing file.
        Assert.Throws<FileNotFoundException>(() => ZResourceModule.LoadSyncFromStreamingAssets(url));
        Assert.Throws<FileNotFoundException>(() => ZResourceModule.LoadSyncFromPersistentDataPath(url));
        // Only the lookup that was asked to log reported the miss; the checks and reads after it said nothing.
        Assert.StartsWith($"[ERROR][Not Found] StreamingAssetsPath Url Resource: {url}\n\n", Assert.Single(Errors));
    }

    /// <summary>
    /// Two dots climb only when they are a whole path segment; "notes..txt" and "..hidden" are
    /// ordinary names, and a leading "./" stays in the root.
    /// </summary>
    [Theory]
    [InlineData("Bundles/inside.txt")]
    [InlineData("./Bundles/inside.txt")]
    [InlineData("Bundles/notes..txt")]
    [InlineData("Bundles/..hidden")]
    public void Dots_inside_names_stay_inside_the_root(string url)
    {
        Start(DevicePlatform.Windows);
        // Strips the leading "./" of the second row to get the real location; the other rows start
        // with a letter and keep their inner dots.
        Write(Application.StreamingAssetsPath + "/" + url.TrimStart('.', '/'));

        Assert.Equal(PathType.InApp, ZResourceModule.GetResourceFullPath(url, false, out _));
        Assert.True(ZResourceModule.IsStreamingAssetsExists(url));
    }

    [Fact]
    public void On_Android_a_package_entry_named_with_dots_is_not_reached()
    {
        Start(DevicePlatform.Android);
        // Entry names in a zip are plain strings, so these entries do exist under exactly the
        // names a simple join with "assets/" would produce. The refusal therefore has to come from
        // the path check, not from the file system.
        BuildPackage(("assets/../root.txt", [9]), ("assets/Lua/../x.txt", [8]));

        Assert.False(ZResourceModule.IsStreamingAssetsExists("../root.txt"));
        Assert.False(ZResourceModule.IsStreamingAssetsExists("Lua/../x.txt"));
        Assert.Equal(PathType.Invalid, ZResourceModule.GetResourceFullPath("Lua/../x.txt", true, out _, isLog: false));
    }

    [Fact]
    public void In_the_editor_the_product_folder_is_the_in_app_root_and_a_persistent_copy_is_reported()
    {
        Start(DevicePlatform.Editor);
        Write(ProductFolder + "/Lua/Game.lua");
        Write(ProductFolder + "/Lua/Init.lua");
        Write(Application.PersistentDataPath + "/Lua/Init.lua");

        Assert.Equal(PathType.InApp, ZResourceModule.GetResourceFullPath("Lua/Game.lua", false, out string? game));
        Assert.Equal(ProductFolder + "/Lua/Game.lua", game);
        // A hit in the product folder logs nothing, which makes the single warning below
        // attributable to the persistent copy.
        Assert.Empty(Logs);

        Assert.Equal(PathType.InDocument, ZResourceModule.GetResourceFullPath("Lua/Init.lua", false, out string? init));
        // The lookup still succeeds; the warning tells someone working in the editor that the
        // product file they may be editing is being shadowed.
        Assert.Equal($"[Use PersistentDataPath] {ZResourceModule.DocumentResourcesPathWithoutFileProtocol}Lua/Init.lua", Assert.Single(Warnings));
        Assert.Equal(init, Application.PersistentDataPath + "/Lua/Init.lua");
        Assert.Equal(ProductFolder, ZResourceModule.EditorProductFullPath);
    }

    [Fact]
    public void The_case_check_accepts_only_the_spelling_on_disk()
    {
        Start(DevicePlatform.Editor);
        Write(ProductFolder + "/UI/Shop.uitpl");

        // True means the spelling matches the disk exactly, which is the reverse of what the
        // method's name suggests.
        Assert.True(ZResourceModule.FileExistsWithDifferentCase(ProductFolder + "/UI/Shop.uitpl"));
        Assert.False(ZResourceModule.FileExistsWithDifferentCase(ProductFolder + "/UI/Missing.uitpl"));
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            // A case-sensitive file system has no file under the other spelling at all.
            Assert.False(ZResourceModule.FileExistsWithDifferentCase(ProductFolder + "/ui/shop.uitpl"));
        }
    }

    [Fact]
    public void ReadAllBytes_reads_a_file_another_writer_holds_open()
    {
        Start(DevicePlatform.Windows);
        string path = Root + "/open.bin";
        // The writer shares the file for reading and writing and stays open during the read. On
        // Windows a reader must allow for the open writer in its own share mode, or opening the
        // file fails.
        using var writer = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        writer.Write([5, 6, 7]);
        // Moves the bytes out of the stream's buffer; without it the second handle could see an
        // empty file.
        writer.Flush();

        Assert.Equal([5, 6, 7], ZResourceModule.ReadAllBytes(path));
    }

    [Fact]
    public void Bundle_paths_take_the_configured_suffix_and_format_arguments()
    {
        Start(DevicePlatform.Android, appConfigs: "[Zorbit]\nAssetBundleExt = .pak");

        // The arguments are filled in first and the configured suffix goes after the existing
        // extension, without replacing it.
        Assert.Equal("ui/Shop.uitpl.pak", ZResourceModule.GetAssetBundlePath("ui/{0}.uitpl", "Shop"));
        Assert.Throws<ArgumentNullException>(() => ZResourceModule.GetAssetBundlePath("ui/{0}.uitpl", null!));
    }

    /// <summary>
    /// Columns are the level, the expected request lines and the expected load lines; level 1 gives
    /// only the load line, level 2 gives both.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 1)]
    public void Load_logging_shows_times_from_level_1_and_requests_from_level_2(int level, int requests, int loads)
    {
        Start(DevicePlatform.Android);
        ZResourceModule.LogLevel = level;

        ZResourceModule.LogRequest("Bundle", "ui/shop.uitpl.bytes");
        ZResourceModule.LogLoadTime("Bundle", "ui/shop.uitpl.bytes", DateTime.Now);

        Assert.Equal(requests, Infos.Count(i => i == "[Request] Bundle, ui/shop.uitpl.bytes"));
        // The elapsed time varies between runs, so only the fixed start and the closing "s" are
        // compared.
        Assert.Equal(loads, Infos.Count(i => i.StartsWith("[Load] Bundle, ui/shop.uitpl.bytes, ", StringComparison.Ordinal) && i.EndsWith('s')));
        // Rules out info lines in any other form, which the two counts above would miss.
        Assert.Equal(requests + loads, Infos.Count);
    }

    /// <summary>
    /// Writes the application package as a zip at Application.DataPath, so the engine must be
    /// started first. Names are stored as given, and callers add "assets/" themselves. Create mode
    /// refuses an existing file, so a test can call this once per package path.
    /// </summary>
    void BuildPackage(params (string Name, byte[] Data)[] entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Application.DataPath)!);
        using ZipArchive zip = ZipFile.Open(Application.DataPath, ZipArchiveMode.Create);
        // A zip being created allows one open entry at a time, so each stream is disposed before
        // the next begins. The zip's directory is written when the archive is disposed on return,
        // and the package is readable from then on.
        foreach ((string name, byte[] data) in entries)
        {
            using Stream stream = zip.CreateEntry(name).Open();
            stream.Write(data);
        }
    }
}
