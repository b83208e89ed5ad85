using Orvex;
using Orvex.Ads;
using Orvex.Android;
using Orvex.Desktop;
using Orvex.UI;
using Zorbit.Pack;
using Zorbit.Player.Devices;
using Zorbit.Player.Input;
using Zorbit.Player.Stats;

namespace Zorbit.Player;

/// <summary>
/// One run of the game: read the input script, find and pack the product, prepare the device, open the
/// window (unless headless), start the engine on the first scene of the package, play the frames, take the
/// screenshots, and say how the frames went.
/// </summary>
internal sealed class PlayerRun(PlayerOptions options, TextWriter output, TextWriter errors)
{
    /// <summary>Exit code of a run that played but failed: a screenshot was not written, or errors were logged under --fail-on-error.</summary>
    public const int RunFailed = 2;

    /// <summary>
    /// Plays and returns the exit code: 0 when the run went through, 1 when the game could not start,
    /// <see cref="RunFailed"/> when a screenshot could not be written or, with --fail-on-error, the game logged errors.
    /// </summary>
    public int Execute()
    {
        if (options.ListDeviceModels)
        {
            foreach (DeviceModel model in DeviceModels.All)
            {
                output.WriteLine(model.Line());
            }
            return 0;
        }
        try
        {
            using var logged = new LoggedErrors();
            bool shotsWritten = Play(logged);
            int code = shotsWritten ? 0 : RunFailed;
            if (options.FailOnError && logged.Count > 0)
            {
                string count = logged.Count == 1 ? "1 error was" : $"{logged.Count} errors were";
                errors.WriteLine($"Zorbit player: the run failed (--fail-on-error): {count} logged; the first: {FirstLine(logged.First!)}");
                code = RunFailed;
            }
            return code;
        }
        catch (Exception ex) when (ex is StartupException or DesktopWindowException or InputScriptException)
        {
            errors.WriteLine($"Zorbit player: the game cannot start. {ex.Message}");
            if (ex is DesktopWindowException)
            {
                errors.WriteLine("Zorbit player: --headless runs the game without a window.");
            }
            return 1;
        }
    }

    static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end] + " ...";
    }

    /// <summary>Plays the run; false when a screenshot asked for was not written.</summary>
    bool Play(LoggedErrors logged)
    {
        InputScript? script = options.InputScript is { } scriptPath ? InputScript.Load(scriptPath) : null;
        // A published player plays the game it ships unless told to pack another.
        string? shipped = options.ProductFolder is null ? ShippedProduct.Find(AppContext.BaseDirectory) : null;
        // Absolute: the editor changes the working folder before the product is watched.
        string product = shipped ?? Path.GetFullPath(ProductPackage.FindProduct(options.ProductFolder));
        IReadOnlyList<System.Reflection.Assembly> games = GameAssemblies.Load(options.Assemblies, out string? problem) ?? throw new StartupException(problem!);
        ApplicationSettings device = DeviceProfile.Prepare(options);
        using DeviceLock deviceLock = DeviceLock.Take(DeviceProfile.Root(options));
        PackResult packed = shipped is null ? ProductPackage.Pack(product, device, games) : ShippedProduct.Install(shipped, device);
        output.WriteLine(shipped is not null
            ? $"Zorbit player: playing the game shipped in {shipped}, installed at {packed.InAppPath}."
            : packed.UpToDate
            ? $"Zorbit player: the package for {packed.Platform} is up to date ({packed.InAppPath})."
            : $"Zorbit player: packed {product} for {packed.Platform}: {packed.Built.Count} assets built, {packed.Reused.Count} up to date, into {packed.InAppPath}.");

        var screen = new DeviceScreen(options.DeviceModel, options.Window, options.Headless);
        DesktopWindow? window = null;
        RaylibAudio? audio = null;
        RecordingAudioBackend? recording = null;
        Engine? engine = null;
        ProductWatch? watch = null;
        DeveloperTools? tools = null;
        var reports = new RunReports(options, output, errors);
        string workingFolder = Environment.CurrentDirectory;
        try
        {
            if (!options.Headless)
            {
                window = DesktopWindow.Open(new DesktopWindowOptions
                {
                    Width = options.Window.Width,
                    Height = options.Window.Height,
                    ScreenWidth = screen.Shape.Width,
                    ScreenHeight = screen.Shape.Height,
                    TargetFrameRate = options.FrameRate,
                    Title = $"Zorbit ({options.Platform.ToString().ToLowerInvariant()}{(options.DeviceModel is { } model ? ", " + model.Name : "")})",
                });
                audio = RaylibAudio.Open();
            }
            recording = options.AudioOutFile is { } audioOut ? StartRecording(audioOut, audio) : null;
            tools = new DeveloperTools(options, output);
            tools.Open(product, device, window);
            ManualClock? fixedClock = options.FixedDeltaTime is null ? null : new ManualClock();
            ScriptedInput? scripted = script is null ? null : new ScriptedInput(script);
            IInputBackend?[] inputs = [window?.Input, scripted];
            var renderer = new UIFrameRenderer(window?.Renderer);
            engine = new Engine(new EngineOptions
            {
                Clock = (IClock?)fixedClock ?? new RealClock(),
                Application = device,
                InputBackend = new CombinedInput(inputs.OfType<IInputBackend>().ToArray()),
                Renderer = renderer,
                Audio = (IAudioBackend?)recording ?? audio,
                ScreenRasterizer = window?.Renderer,
                MaximumDeltaTime = 1.0 / 3.0,
                // A fixed step promises a run that repeats: loads may not race the frames.
                SettleBackgroundWork = fixedClock is not null,
                Cameras = Cameras(),
                ScreenFeed = options.ScreenFeedFolder is { } feed ? new ScreenFeedSettings(feed) : null,
            });
            engine.Types.RegisterAssembly(typeof(TextEncrypt).Assembly);
            foreach (System.Reflection.Assembly game in games)
            {
                engine.Types.RegisterAssembly(game);
            }
            DeviceFonts.Install(product);
            PrepareAds(engine, device);
            ShowResources(packed);
            // Each run reads the configuration afresh, with this run's overrides over the product's own.
            AppEngine.ConfigOverrides = options.ConfigOverrides.Count == 0 ? null : string.Join('\n', options.ConfigOverrides);
            AppEngine.PreloadConfigs(forceReload: true);
            if (Zorbit.UI.UIModule.CheckBridgeSetting() is { } badBridge)
            {
                throw new StartupException(badBridge);
            }
            string? orientation = AppEngine.GetConfig(OrientationSetting.Section, OrientationSetting.Key, false);
            screen.Allow(OrientationSetting.Parse(orientation, out string? wrongOrientation) ?? throw new StartupException(wrongOrientation!));
            var emulated = new EmulatedDevice(screen, window, output);
            if (device.Platform == DevicePlatform.Editor)
            {
                // The editor finds the product folder from the working folder.
                Environment.CurrentDirectory = Path.GetDirectoryName(Path.GetFullPath(product))!;
            }
            using (PackageFiles files = PackageFiles.Open(packed))
            {
                string bundleSuffix = AppEngine.GetConfig("Zorbit", "AssetBundleExt", showLog: false) ?? ".bytes";
                if (LaunchScreen.Show(AppEngine.GetConfig(LaunchScreen.Section, LaunchScreen.Key, showLog: false), files, packed.BundlesFolder, bundleSuffix) is not null)
                {
                    // The window shows it before the scene starts the game, which takes a while.
                    window?.Show(BuildDrawList());
                }
                string? scene = FirstScene.Load(files, packed.BundlesFolder);
                output.WriteLine(scene is null
                    ? "Zorbit player: the package holds no scene yet; the engine runs an empty one."
                    : $"Zorbit player: playing the scene '{scene}'.");
            }
            if (device.Platform == DevicePlatform.Editor)
            {
                watch = new ProductWatch(product, device, packed, games, output);
            }
            PlayerStats? stats = options.Stats ? PlayerStats.Start(engine, renderer, window?.Renderer, window is null ? output : null) : null;
            bool played = new FrameLoop(options, output, errors).Run(engine, emulated, fixedClock, watch, logged, stats, reports, tools.BetweenFrames);
            if (tools.StopProfiler() is { } profiler)
            {
                reports.WriteProfile(profiler);
            }
            return played;
        }
        finally
        {
            tools?.Dispose();
            watch?.Dispose();
            engine?.Dispose();
            Resources.ClearContent();
            AssetBundle.UnloadAllAssetBundles(false);
            if (recording is not null)
            {
                reports.SoundRecorded(recording);
            }
            audio?.Dispose();
            window?.Dispose();
            Environment.CurrentDirectory = workingFolder;
        }
    }

    static RecordingAudioBackend StartRecording(string file, RaylibAudio? device)
    {
        try
        {
            string? folder = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            return new RecordingAudioBackend(file, device);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StartupException($"The sound cannot be written to {file}: {ex.Message}");
        }
    }

    static Orvex.Rendering.DrawList BuildDrawList()
    {
        var list = new Orvex.Rendering.DrawList();
        Canvases.BuildDrawList(list);
        return list;
    }

    // The ad network is the device's: the maker's ad SDK is part of the Android app, and the options shape the network.
    void PrepareAds(Engine engine, ApplicationSettings device)
    {
        if (device.Platform == DevicePlatform.Android)
        {
            engine.JavaClasses.Register(new MySdkPlatform());
        }
        if (options.Ads is { } ads)
        {
            AdNetwork.Current.Settings = ads;
        }
    }

    // A phone lists its rear camera first.
    CameraDevice[] Cameras()
    {
        var cameras = new List<CameraDevice>();
        if (options.RearCamera is { } rear)
        {
            cameras.Add(new CameraDevice("Rear camera", false, rear.Create()));
        }
        if (options.FrontCamera is { } front)
        {
            cameras.Add(new CameraDevice("Front camera", true, front.Create()));
        }
        foreach (CameraDevice camera in cameras)
        {
            output.WriteLine($"Zorbit player: {camera.Name.ToLowerInvariant()} looking at the {camera.Source}.");
        }
        if (options.ScreenFeedFolder is { } feed)
        {
            output.WriteLine($"Zorbit player: writing the screen into {feed} for another player's camera.");
        }
        return cameras.ToArray();
    }

    static void ShowResources(PackResult packed)
    {
        if (packed.IsPackage)
        {
            Resources.SetContentPackage(packed.InAppPath);
        }
        else if (packed.Resources is { } file)
        {
            Resources.SetContentFolder(Path.GetDirectoryName(file)!);
        }
    }
}
