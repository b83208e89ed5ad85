/*
 * Tests AssetBundleLoader and what it rests on: the platform's manifest, the HotBytesLoader that
 * reads files and the ZAssetBundleParser that turns bytes into a bundle. A load reads the manifest
 * first, then completes the dependencies, then requests its own bytes and parses them. Tests write
 * bundles, sometimes damage the files, load them, and compare callbacks, logged errors, pooled
 * loaders and loaded bundles. The parser mode, bytes filter and loader events are static, so a
 * test sets them before the load they should affect.
 */
using Orvex;
using ParserMode = Zorbit.ZAssetBundleParser.CAssetBundleParserMode;

namespace Zorbit.Tests;

public sealed class BundleLoaderTests : LoaderTest
{
    public BundleLoaderTests() => StartDevice();

    /// <summary>
    /// The manifest is a bundle named after its platform folder, so for Android the path is
    /// "Bundles/Android/Android" and the loaded bundle is called "Android".
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.MacOS, "Bundles/MacOS/MacOS")]
    [InlineData(DevicePlatform.Android, "Bundles/Android/Android")]
    [InlineData(DevicePlatform.Windows, "Bundles/Windows/Windows")]
    public void A_synchronous_load_reads_the_manifest_first_and_returns_a_completed_loader(DevicePlatform platform, string manifest)
    {
        // Starts the device again for the platform under test, replacing the one started by the
        // constructor; it has to happen before the bundle is written.
        StartDevice(platform);
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));

        AssetBundleLoader loader = AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync);

        Assert.True(loader.IsSuccess);
        Assert.Equal([Path.GetFileName(manifest), "textures/wood.png.bytes"], LoadedBundles());
        // The manifest's bytes loader stays in the pool, which is why other tests still find this
        // entry after collecting everything else.
        Assert.Contains("HotBytesLoader:" + manifest, Pooled());
        Assert.NotNull(AssetBundleLoader._assetBundleManifest);
        Assert.NotNull(loader.Bundle!.LoadAsset<Texture2D>("wood.png"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The url is lower-cased before the pool is searched, so "Textures/Wood.PNG.bytes" finds the
    /// loader of "textures/wood.png.bytes" and raises its count to 2.
    /// </summary>
    [Fact]
    public void Urls_that_differ_in_case_share_one_loader()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));

        AssetBundleLoader lower = AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync);
        AssetBundleLoader mixed = AssetBundleLoader.Load("Textures/Wood.PNG.bytes", null, LoaderMode.Sync);

        Assert.Same(lower, mixed);
        Assert.Equal(2, lower.RefCount);
        Assert.Equal("textures/wood.png.bytes", lower.RelativeResourceUrl);
    }

    [Fact]
    public void A_bundle_completes_after_all_its_dependencies_even_a_failed_one_and_releases_them_when_disposed()
    {
        WriteBundle("b.bytes", Texture("b"));
        // The dependency "a.bytes" is named but never written, so it fails while "b.bytes" loads.
        // The main bundle must wait for both and still succeed.
        WriteBundle("main.bytes", Texture("main"), dependencies: ["a.bytes", "b.bytes"]);
        var calls = new Calls();

        AssetBundleLoader main = AssetBundleLoader.Load("main.bytes", (ok, ab) => calls.Callback(ok, ab));
        var a = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))["a.bytes"];
        var b = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))["b.bytes"];
        bool bytesRequestedEarly = false;
        RunUntil(() =>
        {
            bool bytesRequested = Pooled().Contains("HotBytesLoader:Bundles/MacOS/main.bytes");
            // Sampled each time RunUntil evaluates the condition. The |= keeps an early request on
            // record, even if a later sample looks right.
            bytesRequestedEarly |= bytesRequested && !(a.IsCompleted && b.IsCompleted);
            return main.IsCompleted;
        }, "the bundle");

        Assert.False(bytesRequestedEarly);
        Assert.True(a.IsCompleted && a.IsError);
        Assert.True(b.IsSuccess);
        // Equal times are accepted, since a dependency and its dependent may finish at the same
        // moment.
        Assert.True(a.FinishTiming <= main.FinishTiming && b.FinishTiming <= main.FinishTiming);
        Assert.Equal([(true, (object?)main.Bundle)], calls.Received);
        // The main loader holds one reference to each dependency, the failed one included, and
        // must give back both when it is disposed.
        Assert.Equal([1, 1], [a.RefCount, b.RefCount]);

        main.Release();
        CollectPassByPass();

        Assert.Equal([0, 0], [a.RefCount, b.RefCount]);
        Assert.Equal(["MacOS"], LoadedBundles());
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
    }

    /// <summary>
    /// The two files share a key but differ in texture size, 4 and 8, so the width read back tells
    /// which folder was used.
    /// </summary>
    [Fact]
    public void The_bytes_in_the_persistent_data_folder_win_over_the_packaged_ones()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png", 4, 4));
        WriteBundle("textures/wood.png.bytes", Texture("wood.png", 8, 8), persistent: true);

        AssetBundleLoader loader = AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync);

        Assert.Equal(8, loader.Bundle!.LoadAsset<Texture2D>("wood.png")!.Width);
    }

    [Fact]
    public void A_bundle_loader_released_while_its_bytes_are_parsed_fails_and_its_bundle_is_unloaded_once_made()
    {
        // With asynchronous parsing even a LoaderMode.Sync load returns unfinished, which opens
        // the gap in which the test releases the loader.
        ZAssetBundleParser.Mode = ParserMode.Async;
        WriteBundle("textures/wood.png.bytes", Texture("wood.png", 512, 512));
        var calls = new Calls();
        AssetBundleLoader loader = AssetBundleLoader.Load("textures/wood.png.bytes", (ok, ab) => calls.Callback(ok, ab), LoaderMode.Sync);
        // Kept in a variable because the parser goes on working after its loader is disposed, and
        // its end has to be awaited.
        ZAssetBundleParser parser = loader.BundleParser!;
        // Checks the precondition: had the parser already finished, the release below would not
        // interrupt anything.
        Assert.False(parser.IsFinished);

        loader.Release(gcNow: true);
        RunUntil(() => parser.IsFinished, "the parser");
        Frames();

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.True(parser.IsDisposed);
        // The bundle is created only after its loader has gone, so nobody is left to release it;
        // the disposed parser has to unload it.
        Assert.Equal(["MacOS"], LoadedBundles());
        Assert.Empty(AbstractResourceLoader.UnUsesLoaders);
    }

    [Fact]
    public void Asynchronous_creations_get_rising_priorities_in_request_order()
    {
        ZAssetBundleParser.Mode = ParserMode.Async;
        WriteBundle("a.bytes", Texture("a"));
        WriteBundle("b.bytes", Texture("b"));

        AssetBundleLoader a = AssetBundleLoader.Load("a.bytes", null, LoaderMode.Sync);
        AssetBundleLoader b = AssetBundleLoader.Load("b.bytes", null, LoaderMode.Sync);
        RunUntil(() => a.IsCompleted && b.IsCompleted, "both bundles");

        // The expected priorities are absolute, 1 and then 2. The count must therefore start
        // afresh for the test, and loading the manifest beforehand must not use up a number.
        Assert.Equal([1, 2], [a.BundleParser!.CreateRequest!.Priority, b.BundleParser!.CreateRequest!.Priority]);
        Assert.True(a.IsSuccess && b.IsSuccess);
        Assert.Equal(1f, a.Progress);
    }

    /// <summary>
    /// Six of the twelve possible combinations: each kind of damage runs once with a synchronous
    /// and once with an asynchronous loader, and the parser mode varies along with it.
    /// </summary>
    public static TheoryData<string, LoaderMode, ParserMode> Failures => new()
    {
        { "missing", LoaderMode.Sync, ParserMode.Sync },
        { "missing", LoaderMode.Async, ParserMode.Async },
        { "corrupt", LoaderMode.Sync, ParserMode.Sync },
        { "corrupt", LoaderMode.Async, ParserMode.Async },
        { "truncated", LoaderMode.Sync, ParserMode.Async },
        { "truncated", LoaderMode.Async, ParserMode.Sync },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Missing_and_broken_bundles_end_in_failure_callbacks_with_their_messages(string damage, LoaderMode mode, ParserMode parser)
    {
        ZAssetBundleParser.Mode = parser;
        const string key = "ui/shop.uitpl.bytes";
        // Written intact first, so that the manifest lists the bundle and only the file itself is
        // at fault afterwards.
        BuiltBundle good = WriteBundle(key, Template("shop.uitpl"));
        string file = BundleFolder() + key;
        switch (damage)
        {
            case "missing":
                File.Delete(file);
                break;
            case "corrupt":
                byte[] flipped = (byte[])good.Bytes.Clone();
                // XOR with a non-zero value is certain to change the byte. The length stays the
                // same, so only the content is wrong; the clone leaves the built bundle untouched.
                flipped[flipped.Length / 2] ^= 0x5A;
                File.WriteAllBytes(file, flipped);
                break;
            case "truncated":
                // Keeps the first third of the file, for example 300 of 900 bytes, so the start is
                // valid and the rest is cut off.
                File.WriteAllBytes(file, good.Bytes[..(good.Bytes.Length / 3)]);
                break;
        }
        var errored = new List<AssetBundleLoader>();
        AssetBundleLoader.AssetBundlerLoaderErrorEvent = errored.Add;
        var calls = new Calls();

        StaticAssetLoader window = StaticAssetLoader.Load("ui/shop.uitpl", (ok, asset) => calls.Callback(ok, asset), mode);
        RunUntil(() => window.IsCompleted, "the window");

        Assert.Equal([(false, (object?)null)], calls.Received);
        Assert.Null(window.TheAsset);
        var bundleLoader = (AssetBundleLoader)AbstractResourceLoader.GetTypeDict(typeof(AssetBundleLoader))[key];
        Assert.True(bundleLoader.IsError);
        List<string> errors = ErrorMessages;
        // The damage decides which stage fails. With no file the bytes loader fails and the error
        // event is raised; with corrupt or truncated bytes the read succeeds, the parser yields no
        // bundle and the event stays silent.
        if (damage == "missing")
        {
            Assert.Equal([bundleLoader], errored);
            Assert.Contains("[AssetBundleLoader]Error Load Bytes AssetBundle: " + key, errors);
        }
        else
        {
            Assert.Empty(errored);
            Assert.Contains("WWW.assetBundle is NULL: " + key, errors);
        }
        // Logged in both cases, since the asset loader reports its failed bundle whatever the
        // cause.
        Assert.Contains("[AssetFileLoader]Load BundleLoader Failed(Error) when Finished: " + key, errors);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);

        window.Release();
        CollectPassByPass();
        // Failed loaders must be collectable like successful ones, leaving only the manifest's
        // bytes loader.
        Assert.Equal(["HotBytesLoader:Bundles/MacOS/MacOS"], Pooled());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_readable_manifest_one_error_is_logged_and_every_bundle_load_fails(bool present)
    {
        WriteBundle("a.bytes", Texture("a"));
        WriteBundle("b.bytes", Texture("b"));
        if (present)
        {
            // Four bytes that do not form a bundle: the manifest can be read but not parsed. The
            // other case deletes it.
            File.WriteAllBytes(ManifestPath, [1, 2, 3, 4]);
        }
        else
        {
            File.Delete(ManifestPath);
        }
        var calls = new Calls();

        AssetBundleLoader.Load("a.bytes", (ok, ab) => calls.Callback(ok, ab), LoaderMode.Sync);
        AssetBundleLoader.Load("b.bytes", (ok, ab) => calls.Callback(ok, ab));

        // Both callbacks have arrived although no frames were run, so without a manifest even the
        // asynchronous load fails within the call.
        Assert.Equal([(false, (object?)null), (false, (object?)null)], calls.Received);
        List<string> errors = ErrorMessages;
        // The manifest error must appear once although two loads were tried, while each bundle
        // also gets an error of its own.
        Assert.Single(errors, e => e.StartsWith("[AssetBundleLoader]", StringComparison.Ordinal) && e.Contains("Bundles/MacOS/MacOS") && e.EndsWith("no bundle can be loaded", StringComparison.Ordinal));
        Assert.Contains("[AssetBundleLoader]No bundle manifest, cannot load: a.bytes", errors);
        Assert.Contains("[AssetBundleLoader]No bundle manifest, cannot load: b.bytes", errors);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);
        Assert.Empty(LoadedBundles());
    }

    [Fact]
    public void A_file_that_cannot_be_read_fails_the_load_instead_of_leaving_it_waiting()
    {
        const string key = "huge.bytes";
        // Lists the bundle in the manifest, so that the load gets as far as reading the file.
        List(key, []);
        string file = BundleFolder(persistent: true) + key;
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var stream = new FileStream(file, FileMode.Create))
        {
            // 3L << 30 is 3,221,225,472 bytes, above the int limit of 2,147,483,647, so the
            // content cannot fit in one byte array. The L matters: as an int the shift would give
            // a negative number. SetLength reaches the size without writing content.
            stream.SetLength(3L << 30);
        }
        var calls = new Calls();

        AssetBundleLoader loader = AssetBundleLoader.Load(key, (ok, ab) => calls.Callback(ok, ab), LoaderMode.Sync);

        Assert.True(loader.IsCompleted);
        Assert.Equal([(false, (object?)null)], calls.Received);
        // Only the start of the message is compared; what follows the path is left open.
        Assert.Contains(ErrorMessages, e => e.StartsWith("[HotBytesLoader]Error Read: Bundles/MacOS/huge.bytes", StringComparison.Ordinal));
        Assert.Contains("[AssetBundleLoader]Error Load Bytes AssetBundle: " + key, ErrorMessages);
    }

    [Fact]
    public void After_a_failed_read_and_its_disposal_the_next_request_reads_the_bytes_again()
    {
        WriteBundle("late.bytes", Texture("late"));
        // Writing and then deleting leaves the bundle listed in the manifest with no file behind
        // it, so the read fails.
        File.Delete(BundleFolder() + "late.bytes");
        AssetBundleLoader failed = AssetBundleLoader.Load("late.bytes", null, LoaderMode.Sync);
        Assert.True(failed.IsError);
        failed.Release();
        // The failed loader and its bytes loader have to leave the pool here; otherwise the next
        // request would be handed the old failure and not read the file.
        CollectPassByPass();

        WriteBundle("late.bytes", Texture("late"));
        AssetBundleLoader second = AssetBundleLoader.Load("late.bytes", null, LoaderMode.Sync);

        Assert.NotSame(failed, second);
        Assert.True(second.IsSuccess);
    }

    [Fact]
    public void Every_started_bundle_loader_is_announced_with_its_url()
    {
        WriteBundle("main.bytes", Texture("main"), dependencies: ["dep.bytes"]);
        WriteBundle("dep.bytes", Texture("dep"));
        var announced = new List<string>();
        AssetBundleLoader.NewAssetBundleLoaderEvent = announced.Add;

        AssetBundleLoader.Load("Main.bytes", null, LoaderMode.Sync);
        AssetBundleLoader.Load("main.bytes", null, LoaderMode.Sync);

        // The announced url is the lower-cased one. The second call is served from the pool and
        // adds nothing, and the dependency is announced after the bundle that needs it.
        Assert.Equal(["main.bytes", "dep.bytes"], announced);
    }

    [Fact]
    public void Assets_pushed_to_a_bundle_loader_are_destroyed_with_it_and_the_bundle_is_unloaded()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));
        AssetBundleLoader loader = AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync);
        Texture2D texture = loader.Bundle!.LoadAsset<Texture2D>("wood.png")!;
        loader.PushLoadedAsset(texture);
        // The same texture is pushed twice on purpose: disposal must cope with an asset that an
        // earlier entry has already destroyed.
        loader.PushLoadedAsset(texture);

        loader.Release(gcNow: true);

        // No frames are run in between, so the texture and the bundle must both be gone when
        // Release with gcNow returns.
        Assert.False(texture.IsAlive);
        Assert.False(loader.Bundle!.IsAlive);
        Assert.Equal(["MacOS"], LoadedBundles());
    }

    [Fact]
    public void A_bytes_filter_sees_every_bundle_including_the_manifest()
    {
        WriteBundle("textures/wood.png.bytes", Texture("wood.png"));
        var filtered = new List<string>();
        // Set before the first load, since that load also reads the manifest. Returning the bytes
        // unchanged lets parsing go on as usual.
        ZAssetBundleParser.BundleBytesFilter = (path, bytes) =>
        {
            filtered.Add(path);
            return bytes;
        };

        AssetBundleLoader loader = AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync);

        Assert.True(loader.IsSuccess);
        // The filter gets the manifest's path with its platform folder, but a bundle's path only
        // as its key.
        Assert.Equal(["Bundles/MacOS/MacOS", "textures/wood.png.bytes"], filtered);
    }
}
