/*
 * Declares the player's options as fields, gathers them under one root command and turns a
 * finished parse into a PlayerOptions. Checking has two layers: an option's custom parser turns
 * its own tokens into a value or adds an error, and the validators added to the root then judge
 * options against each other. Both layers add to the errors of the one ParseResult, so Run can
 * print them together and stop before the action, and Options refuses to read a parse that has
 * any. The constructor gives Root no action, so one has to be set on it before Run for a good
 * command line to start a game.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using Orvex;
using Orvex.Ads;
using Zorbit.Player.Devices;

namespace Zorbit.Player;

/// <summary>The player's command line: its options, their checks and help texts.</summary>
internal sealed class PlayerCommand
{
    /// <summary>
    /// The default factory supplies Android when the option is absent, without going through
    /// ParsePlatform. The option then still has a result, but one with no tokens, and
    /// CheckDevelopmentTools depends on that difference.
    /// </summary>
    readonly Option<DevicePlatform> _platform = new("--platform")
    {
        Description = "The device to emulate: android (the app package), editor (scripts and bundles from the product folder), windows or macos (desktop players).",
        DefaultValueFactory = _ => DevicePlatform.Android,
        CustomParser = ParsePlatform,
        HelpName = "android|editor|windows|macos",
    };

    readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window, drawing frames on the CPU (screenshots still work).",
    };

    /// <summary>
    /// Nullable so that "not given" stays apart from a number: CheckScreenshotFrames puts the
    /// headless default in place of null, or takes the run as endless when there is a window. The
    /// null maximum means no upper bound, while 0 is refused.
    /// </summary>
    readonly Option<int?> _frames = new("--frames")
    {
        Description = $"Quit after N frames. Without it a window plays until it is closed and a headless run plays {PlayerOptions.DefaultHeadlessFrames} frames.",
        CustomParser = result => NumberOption.Whole(result, "--frames", 1, null),
        HelpName = "N",
    };

    /// <summary>
    /// NumberOption.Seconds takes values above 0 and up to 10, so "0", "-1" and "10.5" are refused,
    /// and so is "0,016" with its decimal comma. Null means the option was not given.
    /// </summary>
    readonly Option<double?> _fixedDt = new("--fixed-dt")
    {
        Description = "Make every frame last exactly SECONDS of game time (such as 0.016), whatever time really passed; headless runs then go as fast as they can.",
        CustomParser = result => NumberOption.Seconds(result, "--fixed-dt", 10),
        HelpName = "SECONDS",
    };

    readonly Option<int> _fps = new("--fps")
    {
        Description = "Frames per second the window, or a headless run on the real clock, paces itself to.",
        DefaultValueFactory = _ => 60,
        CustomParser = result => NumberOption.Whole(result, "--fps", 1, 1000),
        HelpName = "N",
    };

    readonly Option<bool> _failOnError = new("--fail-on-error")
    {
        Description = "End with a failure exit code when the game logged any error (a Lua error, a failed load, a failed assertion), saying how many and the first.",
    };

    readonly Option<FileInfo?> _record = new("--record")
    {
        Description = "Write the taps, drags and keys of this windowed run, with their frames, to FILE as an input script that --input plays back (with the same --fixed-dt).",
        HelpName = "FILE",
    };

    /// <summary>
    /// ZeroOrMore lets the option be repeated, with all its tokens reaching ParseScreenshots in one
    /// call: "--screenshot a.png@1 --screenshot b.png@5" arrives as two tokens and becomes two
    /// requests.
    /// </summary>
    readonly Option<ScreenshotRequest[]> _screenshots = new("--screenshot")
    {
        Description = "Write the picture of frame FRAME to the PNG file FILE (repeatable).",
        CustomParser = ParseScreenshots,
        HelpName = "FILE@FRAME",
        Arity = ArgumentArity.ZeroOrMore,
    };

    readonly Option<FileInfo> _input = new("--input")
    {
        Description = "Play the taps, drags, keys and text of an input script (see docs/input-scripts.md).",
        HelpName = "FILE",
    };

    readonly Option<bool> _debugBuild = new("--debug-build")
    {
        Description = "Run as a development build.",
    };

    readonly Option<DirectoryInfo> _product = new("--product")
    {
        Description = "The product folder to pack and play; game/Product above the working folder when not given.",
        HelpName = "DIR",
    };

    readonly Option<DirectoryInfo?> _device = new("--device")
    {
        Description = "The folder standing in for the device's storage (its app, data and cache folders); one per platform under the user's local data folder when not given.",
        HelpName = "DIR",
    };

    readonly Option<DirectoryInfo?> _persistent = new("--persistent")
    {
        Description = "Use DIR as the device's persistent data folder (stored settings, logs, screenshots of the game).",
        HelpName = "DIR",
    };

    readonly Option<DirectoryInfo?> _outbox = new("--outbox")
    {
        Description = "Use DIR as the device's outbox: what the game shares through the share sheet lands there, one folder per receiving app (Outbox under the device folder when not given).",
        HelpName = "DIR",
    };

    readonly Option<WindowSize> _window = new("--window")
    {
        Description = "The desktop window's size in points; the device's screen is shown in it as large as fits, keeping its shape, with bars. Headless without --device-model, the screen's size in pixels.",
        DefaultValueFactory = _ => WindowSize.Default,
        CustomParser = ParseWindow,
        HelpName = "WxH",
    };

    /// <summary>
    /// Holds the text rather than the model, because "list" is a valid value that names no model.
    /// Options splits it later into DeviceModel and ListDeviceModels.
    /// </summary>
    readonly Option<string?> _deviceModel = new("--device-model")
    {
        Description = "Emulate the screen of a phone or tablet shape: its pixels, density, rounded corners, camera cut-out and safe area; 'list' prints the models.",
        HelpName = "NAME|list",
        CustomParser = ParseDeviceModel,
    };

    readonly Option<bool> _checkLayout = new("--check-layout")
    {
        Description = "At each screenshot and at the end, report every visible button or text outside the safe area or off screen, every text that does not fit its rectangle and every two overlapping interactive elements, one 'window/path: what is wrong' line each; exit 2 when any is found.",
    };

    readonly Option<AdNetworkSettings?> _ads = new("--ads")
    {
        Description = "How the device's emulated ad network behaves: comma-separated pairs over the defaults (fill=1, latency=0.5, duration=5, init=ok, render=ok, a new seed each run).",
        CustomParser = ParseAds,
        HelpName = AdNetworkOption.Keys,
    };

    /// <summary>
    /// The lambda hands over the option's name because both cameras share ParseCamera, and its
    /// message has to say which of them was wrong.
    /// </summary>
    readonly Option<CameraSource?> _rearCamera = new("--rear-camera")
    {
        Description = "Give the device a rear camera that looks at an image file, at the images of a folder (one a second, in name order), or at the screen of another player run with --screen-feed DIR.",
        CustomParser = result => ParseCamera(result, "--rear-camera"),
        HelpName = "image:FILE|folder:DIR|screen:DIR",
    };

    readonly Option<CameraSource?> _frontCamera = new("--front-camera")
    {
        Description = "Give the device a front camera, with the same sources as --rear-camera.",
        CustomParser = result => ParseCamera(result, "--front-camera"),
        HelpName = "image:FILE|folder:DIR|screen:DIR",
    };

    readonly Option<string[]> _config = new("--config")
    {
        Description = "Set KEY of section SECTION of the product's AppConfigs to VALUE for this run (repeatable), for example to point the game at a test's server.",
        HelpName = "[SECTION]KEY=VALUE",
        CustomParser = ParseConfig,
    };

    readonly Option<FileInfo[]> _assemblies = new("--assembly")
    {
        Description = "An assembly of the game's own component classes that its templates and scenes name (repeatable): packed with them and registered with the engine; the engine's and the shell's classes need none.",
        HelpName = "FILE",
    };

    readonly Option<DirectoryInfo?> _screenFeed = new("--screen-feed")
    {
        Description = "Write the screen into DIR five times a second, for the camera of another player run with --rear-camera screen:DIR.",
        HelpName = "DIR",
    };

    readonly Option<FileInfo?> _audioOut = new("--audio-out")
    {
        Description = "Write what the game plays, mixed on game time, to the WAV file FILE (48 kHz stereo), and each sound's start (frame, second, clip, volume) to FILE's .onsets.tsv beside it; headless runs too, without a sound device.",
        HelpName = "FILE.wav",
    };

    readonly Option<bool> _stats = new("--stats")
    {
        Description = "Measure each frame: frames per second, the frame split into scripts, engine, layout, draw list and raster or GPU submit, bytes allocated, the Lua heap and live objects, loaders and draw items; shown once a second (an overlay in a window, a line headless) and summed up at the end.",
    };

    /// <summary>
    /// The range is that of TCP ports without 0. The need for a development build depends on other
    /// options, so CheckDevelopmentTools tests it and not this parser.
    /// </summary>
    readonly Option<int?> _debugPort = new("--debug-port")
    {
        Description = "Development builds: listen on 127.0.0.1:N for a Debug Adapter Protocol client (an editor's debugger), see docs/debugging.md.",
        CustomParser = result => NumberOption.Whole(result, "--debug-port", 1, 65535),
        HelpName = "N",
    };

    readonly Option<bool> _debugWait = new("--debug-wait")
    {
        Description = "With --debug-port: hold the game before its first script until the debugger has set its breakpoints (configurationDone).",
    };

    readonly Option<FileInfo?> _profile = new("--profile")
    {
        Description = "Development builds: sample the Lua call stacks of the run and write them to FILE as folded stacks (a flame graph; FILE.json: speedscope), with a top-20 table at the end.",
        HelpName = "FILE",
    };

    readonly Option<bool> _repl = new("--repl")
    {
        Description = "Development builds: read Lua lines from standard input and run them in the game between frames, printing their values.",
    };

    public PlayerCommand()
    {
        // A path given here that does not exist becomes a parse error, printed by Run like the
        // others, instead of a failure once the start is under way. The check applies to a given
        // value only; leaving the option out is still allowed.
        _input.AcceptExistingOnly();
        _product.AcceptExistingOnly();
        // An option is recognised only if it is in this list, so a new field has to be added here
        // as well as to Options; otherwise its name on the command line is reported as an unknown
        // argument.
        Root = new RootCommand("Plays a Zorbit game on the desktop: packs the product when its sources changed, emulates the device and runs the first scene of the package, in a phone-shaped window or headless.")
        {
            _platform, _headless, _frames, _fixedDt, _fps, _screenshots, _input, _debugBuild, _product, _device, _persistent, _outbox, _window, _deviceModel, _checkLayout, _ads,
            _rearCamera, _frontCamera, _screenFeed, _failOnError, _record, _stats, _config, _assemblies, _audioOut, _debugPort, _debugWait, _profile, _repl,
        };
        // Validators run as part of the parse, after the tokens have been matched to options, so
        // what they add is already in parse.Errors when Run looks. They are instance methods
        // because they find results by the option objects held in the fields.
        Root.Validators.Add(CheckDevelopmentTools);
        Root.Validators.Add(CheckScreenshotFrames);
        Root.Validators.Add(CheckRecording);
    }

    public RootCommand Root { get; }

    // No response files: a lone "@…" token is a mistake here, not a file of more options.
    public ParseResult Parse(string[] args) => Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });

    /// <summary>
    /// Parses <paramref name="args"/> and runs the root command's action. A malformed command line prints one
    /// line per fault and a pointer to --help, and returns 1.
    /// </summary>
    public int Run(string[] args, TextWriter output, TextWriter errors)
    {
        ParseResult parse = Parse(args);
        // Returns before Invoke, so a faulty command line never reaches the root's action, and the
        // messages keep this one-line form instead of the library's own error output.
        if (parse.Errors.Count > 0)
        {
            foreach (ParseError error in parse.Errors)
            {
                errors.WriteLine(error.Message);
            }
            errors.WriteLine("Run with --help to see the options.");
            return 1;
        }
        // The exit code is whatever the invoked action returns. The two writers travel in the
        // configuration, so the library's own output, such as the help text, goes to them instead
        // of straight to the console.
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = errors });
    }

    /// <summary>The options of a parse without errors, every path made absolute against the working folder.</summary>
    public PlayerOptions Options(ParseResult parse)
    {
        // Reading a value that failed to parse would throw at the first such option; checking
        // first puts the messages of all the faults into one exception.
        if (parse.Errors.Count > 0)
        {
            throw new InvalidOperationException("The command line has errors: " + string.Join(" ", parse.Errors.Select(static e => e.Message)));
        }
        // FullName is already absolute, while a screenshot's File is plain text and needs
        // GetFullPath: from the folder /work, "shots/a.png" becomes "/work/shots/a.png". An option
        // left out gives null, or an empty array where "?? []" stands. For --device-model, "list"
        // gives a null DeviceModel with ListDeviceModels true, a model's name gives the model and
        // false, and no option gives null and false.
        return new PlayerOptions
        {
            Platform = parse.GetValue(_platform),
            Headless = parse.GetValue(_headless),
            Frames = parse.GetValue(_frames),
            FixedDeltaTime = parse.GetValue(_fixedDt),
            FrameRate = parse.GetValue(_fps),
            Screenshots = (parse.GetValue(_screenshots) ?? []).Select(static s => s with { File = Path.GetFullPath(s.File) }).ToArray(),
            InputScript = parse.GetValue(_input)?.FullName,
            DebugBuild = parse.GetValue(_debugBuild),
            ProductFolder = parse.GetValue(_product)?.FullName,
            DeviceFolder = parse.GetValue(_device)?.FullName,
            PersistentFolder = parse.GetValue(_persistent)?.FullName,
            OutboxFolder = parse.GetValue(_outbox)?.FullName,
            Window = parse.GetValue(_window),
            DeviceModel = parse.GetValue(_deviceModel) is { } model && !IsList(model) ? DeviceModels.Find(model) : null,
            ListDeviceModels = parse.GetValue(_deviceModel) is { } list && IsList(list),
            CheckLayout = parse.GetValue(_checkLayout),
            Ads = parse.GetValue(_ads),
            RearCamera = parse.GetValue(_rearCamera),
            FrontCamera = parse.GetValue(_frontCamera),
            ScreenFeedFolder = parse.GetValue(_screenFeed)?.FullName,
            FailOnError = parse.GetValue(_failOnError),
            RecordFile = parse.GetValue(_record)?.FullName,
            Stats = parse.GetValue(_stats),
            AudioOutFile = parse.GetValue(_audioOut)?.FullName,
            ConfigOverrides = parse.GetValue(_config) ?? [],
            Assemblies = parse.GetValue(_assemblies) ?? [],
            DebugPort = parse.GetValue(_debugPort),
            DebugWait = parse.GetValue(_debugWait),
            ProfileFile = parse.GetValue(_profile)?.FullName,
            Repl = parse.GetValue(_repl),
        };
    }

    static DevicePlatform ParsePlatform(ArgumentResult result)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        // Lowering by invariant rules keeps the match independent of the user's locale: under
        // Turkish rules the "I" of "WINDOWS" would become a dotless letter and match no case.
        // Missing text is "" and ends in the default case's error.
        switch (text.ToLowerInvariant())
        {
            case "android":
                return DevicePlatform.Android;
            case "editor":
                return DevicePlatform.Editor;
            case "windows":
                return DevicePlatform.Windows;
            case "macos":
                return DevicePlatform.MacOS;
            default:
                result.AddError($"--platform must be android, editor, windows or macos, not '{text}'.");
                return default;
        }
    }

    static CameraSource? ParseCamera(ArgumentResult result, string option)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        if (CameraSource.Parse(option, text, out string? error) is { } source)
        {
            return source;
        }
        // The "!" relies on CameraSource.Parse filling in the error whenever it returns null.
        // ParseScreenshots, ParseWindow and ParseAds lean on the same agreement with their own
        // parsers.
        result.AddError(error!);
        return null;
    }

    static ScreenshotRequest[] ParseScreenshots(ArgumentResult result)
    {
        var requests = new List<ScreenshotRequest>();
        // A bad token adds its error and the loop goes on, so one run reports each malformed
        // request instead of stopping at the first. The good ones are still returned, in
        // command-line order.
        foreach (Token token in result.Tokens)
        {
            if (ScreenshotRequest.Parse(token.Value, out string? error) is { } request)
            {
                requests.Add(request);
            }
            else
            {
                result.AddError(error!);
            }
        }
        return requests.ToArray();
    }

    // "[SECTION]KEY=VALUE" becomes the two lines of INI text that set it.
    static string[] ParseConfig(ArgumentResult result)
    {
        var lines = new List<string>();
        foreach (Token token in result.Tokens)
        {
            string text = token.Value;
            int close = text.IndexOf(']', StringComparison.Ordinal);
            // The search starts at the bracket, so an "=" inside the section name is not taken for
            // the separator, and the first one after it is: "[Net]Host=a=b" has close 4 and equals
            // 9, leaving "a=b" as the value.
            int equals = close < 0 ? -1 : text.IndexOf('=', close);
            // "[]K=V" fails with close at 1, "[Net]=x" with equals right after the bracket, and a
            // missing "=" with -1. Those tests must come before the slice, which needs a positive
            // length; the slice then refuses a key of spaces only. A line break is refused because
            // it would add further lines to the INI text built below.
            if (!text.StartsWith('[') || close < 2 || equals <= close + 1 || text.AsSpan(close + 1, equals - close - 1).Trim().IsEmpty
                || text.IndexOfAny(['\r', '\n']) >= 0)
            {
                result.AddError($"--config takes [SECTION]KEY=VALUE on one line, not '{text}'.");
                continue;
            }
            // "[Net] Host = a=b" becomes "[Net]", a line feed and "Host = a=b". The section keeps
            // its brackets and inner spaces, key and value are trimmed, and an empty value is
            // allowed, as in "[Net]Host=".
            lines.Add($"{text[..(close + 1)]}\n{text[(close + 1)..equals].Trim()} = {text[(equals + 1)..].Trim()}");
        }
        return lines.ToArray();
    }

    static WindowSize ParseWindow(ArgumentResult result)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        if (WindowSize.Parse(text, out string? error) is { } size)
        {
            return size;
        }
        result.AddError(error!);
        return default;
    }

    /// <summary>
    /// Shared by ParseDeviceModel and Options, so that both agree on which spellings ask for the
    /// list; "LIST" counts too.
    /// </summary>
    static bool IsList(string text) => string.Equals(text, "list", StringComparison.OrdinalIgnoreCase);

    static string? ParseDeviceModel(ArgumentResult result)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        // The lookup here only proves that the name is known, and Options repeats it to get the
        // model. A name that passes here is therefore one Options can find.
        if (!IsList(text) && DeviceModels.Find(text) is null)
        {
            result.AddError($"--device-model must be list or one of {DeviceModels.Names}, not '{text}'.");
            return null;
        }
        return text;
    }

    static AdNetworkSettings? ParseAds(ArgumentResult result)
    {
        string text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        if (AdNetworkOption.Parse(text, out string? error) is { } settings)
        {
            return settings;
        }
        // Null is also the value when --ads is not given. The added error is what tells the two
        // apart, since Options throws before reading any value.
        result.AddError(error!);
        return null;
    }

    // Release builds carry no developer tools: a debugger port, a profiler or a console needs a development build.
    void CheckDevelopmentTools(CommandResult result)
    {
        // The platform has a result even when it was not given, hence the token count. Comparing
        // the token's text instead of calling GetValue means a misspelt platform cannot throw
        // here; it has its own error already. So "--platform EDITOR --repl" passes, and "--repl"
        // alone does not.
        bool development = result.GetResult(_debugBuild) is not null
            || result.GetResult(_platform) is { } platform && platform.Tokens.Count > 0 && platform.Tokens[^1].Value.Equals("editor", StringComparison.OrdinalIgnoreCase);
        // A tool meant for development builds only has to be listed here with the name its message
        // shows. Each one given is reported separately.
        foreach ((Option option, string name) in new (Option, string)[] { (_debugPort, "--debug-port"), (_profile, "--profile"), (_repl, "--repl") })
        {
            if (result.GetResult(option) is not null && !development)
            {
                result.AddError($"{name} works in development builds only: add --debug-build (or play with --platform editor).");
            }
        }
        // --debug-wait is not in the list above because it requires --debug-port, which is:
        // together the two checks still tie it to a development build.
        if (result.GetResult(_debugWait) is not null && result.GetResult(_debugPort) is null)
        {
            result.AddError("--debug-wait holds the game for a debugger, so it needs --debug-port N.");
        }
    }

    void CheckRecording(CommandResult result)
    {
        // Only asks which options were given and reads no value, so it needs no guard against one
        // that failed to parse, as CheckScreenshotFrames does.
        if (result.GetResult(_record) is not null && result.GetResult(_headless) is not null)
        {
            result.AddError("--record writes what a person does in the window, so it cannot be used with --headless.");
        }
    }

    void CheckScreenshotFrames(CommandResult result)
    {
        int? limit;
        ScreenshotRequest[] shots;
        try
        {
            // The last frame of the run: --frames when given, else the default length of a
            // headless run, else null for a window. GetValue throws InvalidOperationException for
            // an option whose parser reported an error, which the catch below turns into skipping
            // the check.
            limit = result.GetValue(_frames) ?? (result.GetValue(_headless) ? PlayerOptions.DefaultHeadlessFrames : null);
            shots = result.GetValue(_screenshots) ?? [];
        }
        catch (InvalidOperationException)
        {
            // An option that did not parse has its own error, and no value to check against.
            return;
        }
        // A window without --frames plays until it is closed, so no frame can be called too late.
        if (limit is not { } last)
        {
            return;
        }
        foreach (ScreenshotRequest shot in shots)
        {
            // The last frame itself can still be taken: with --frames 100, a request for frame 100
            // passes and one for 101 is refused.
            if (shot.Frame > last)
            {
                result.AddError($"--screenshot {shot.File}@{shot.Frame} would never be taken: the run ends after frame {last}.");
            }
        }
    }
}
