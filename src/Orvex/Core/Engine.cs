using Orvex.Android;

namespace Orvex;

/// <summary>
/// The engine: owns the world (scenes, objects, behaviours, frame tasks), time, input, application state
/// and stored settings, and drives frames. One engine runs at a time and is the one the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Scenes"/>, <see cref="Application"/>,
/// <see cref="Prefs"/>) speak for. Dispose it to end it.
/// </summary>
/// <remarks>
/// Order of a frame: time; input; camera pictures; focus and quit notices; Start of new behaviours; Update;
/// scenes loading over frames, then frame tasks waiting for a frame, seconds or a condition; tweens;
/// LateUpdate; UI layout; drawing; screenshots asked for and the screen feed; sound; end-of-frame tasks;
/// end-of-frame destruction. An error raised by game code in any step is reported to the
/// <see cref="Console"/> and the frame goes on. Frames run on the thread that created the engine.
/// </remarks>
public sealed class Engine : IDisposable
{
    static Engine? s_current;

    readonly int _threadId = Environment.CurrentManagedThreadId;
    readonly IInputBackend? _inputBackend;
    readonly IFrameRenderer? _renderer;
    readonly List<bool> _focusNotices = new();
    bool _lastReportedFocus;
    bool _hostFocus;
    int _focusHolds;
    bool _quitRequested;
    bool _inFrame;
    readonly bool _settleBackgroundWork;
    bool _disposed;

    /// <summary>Creates an engine and makes it the running one. Only one engine may run at a time.</summary>
    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        if (s_current is not null)
        {
            throw new InvalidOperationException("Another Orvex engine is still running; dispose it before creating a new one.");
        }
        if (!(options.MaximumDeltaTime > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(options), options.MaximumDeltaTime, "MaximumDeltaTime must be more than 0 seconds.");
        }
        Clock = options.Clock ?? new ManualClock();
        _settleBackgroundWork = options.SettleBackgroundWork;
        Settings = options.Application
            ?? ApplicationSettings.ForProfile(DevicePlatform.Editor, Path.Combine(Path.GetTempPath(), "orvex", Guid.NewGuid().ToString("N")));
        _inputBackend = options.InputBackend;
        _renderer = options.Renderer;
        IsFocused = Settings.StartsFocused;
        _lastReportedFocus = IsFocused;
        _hostFocus = IsFocused;

        TimeState = new TimeState(Clock, options.MaximumDeltaTime);
        Input = new InputState();
        Types = new TypeRegistry();
        JavaClasses = new JavaClassRegistry(Settings);
        Prefs = new PrefsStore(Settings.PersistentDataPath);
        Behaviours = new BehaviourLists();
        Tasks = new TaskScheduler(this);
        Destroyer = new DestroyQueue(this);
        World = new SceneWorld(this);
        Audio = new AudioSystem(options.Audio);
        Cameras = new CameraSystem(options.Cameras);
        Captures = new ScreenCaptures(options.ScreenRasterizer, options.ScreenFeed is null ? null : new ScreenFeed(options.ScreenFeed));
        s_current = this;
    }

    /// <summary>The running engine, or null when none runs.</summary>
    public static Engine? Current => s_current;

    /// <summary>The clock this engine measures frames with.</summary>
    public IClock Clock { get; }

    /// <summary>The application and device settings the host gave.</summary>
    public ApplicationSettings Settings { get; }

    /// <summary>The input state; feed it between frames when no <see cref="IInputBackend"/> does.</summary>
    public InputState Input { get; }

    /// <summary>The classes by name from which templates, scenes and scripts create components.</summary>
    public TypeRegistry Types { get; }

    /// <summary>
    /// The emulated Java classes the Android bridge (<see cref="JavaClass"/>, <see cref="JavaObject"/>) reaches
    /// by name. On the Android profile it holds <see cref="AndroidHelper"/> over the application package.
    /// </summary>
    public JavaClassRegistry JavaClasses { get; }

    /// <summary>The time each stage of the last frame took; measured only while enabled.</summary>
    public FrameTimings Timings { get; } = new();

    /// <summary>
    /// Counts the scene objects of every loaded scene and of the set that survives scene changes, templates
    /// aside. It walks the hierarchy: a figure to read now and then, not every frame.
    /// </summary>
    public int CountSceneObjects()
    {
        int count = CountUnder(World.Persistent);
        foreach (Scene scene in World.Loaded)
        {
            count += CountUnder(scene);
        }
        return count;
    }

    static int CountUnder(Scene scene)
    {
        int count = 0;
        foreach (SceneObject root in scene._roots)
        {
            count += CountTree(root.Node);
        }
        return count;
    }

    static int CountTree(Node node)
    {
        int count = 1;
        foreach (Node child in node._children)
        {
            count += CountTree(child);
        }
        return count;
    }

    /// <summary>True until the engine has quit.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Whether the application has focus, as last delivered to behaviours.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>True once quitting has begun.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>True when called on the thread that created the engine, the one its frames run on.</summary>
    public bool IsFrameThread => Environment.CurrentManagedThreadId == _threadId;

    internal TimeState TimeState { get; }
    internal PrefsStore Prefs { get; }
    internal BehaviourLists Behaviours { get; }
    internal TaskScheduler Tasks { get; }
    internal DestroyQueue Destroyer { get; }
    internal SceneWorld World { get; }
    internal AudioSystem Audio { get; }
    internal ScreenCaptures Captures { get; }
    internal CameraSystem Cameras { get; }

    /// <summary>Systems that animate values, stepped after the frame tasks and before LateUpdate.</summary>
    internal FrameStage Animation { get; } = new("stepping tweens");

    /// <summary>Systems that lay out the UI, stepped after LateUpdate and before drawing.</summary>
    internal FrameStage Layout { get; } = new("laying out the UI");

    /// <summary>The layout system once there is one; nodes tell it what changed.</summary>
    internal ILayoutListener? LayoutListener { get; set; }

    internal static Engine Require() =>
        s_current ?? throw new InvalidOperationException("No Orvex engine is running: create an Orvex.Engine first.");

    /// <summary>Runs one frame, timed by the engine's clock. Does nothing once the engine has quit.</summary>
    public void Frame()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Environment.CurrentManagedThreadId != _threadId)
        {
            throw new InvalidOperationException("Frames run on the thread that created the engine.");
        }
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame is already running; Frame cannot be called from inside a frame.");
        }
        if (!IsRunning)
        {
            return;
        }
        _inFrame = true;
        try
        {
            if (_settleBackgroundWork)
            {
                BackgroundWork.WaitUntilIdle();
                WebRequest.WaitUntilNoneRuns();
            }
            Timings.BeginFrame();
            TimeState.BeginFrame();
            PollInput();
            Input.BeginFrame();
            Cameras.Capture(TimeState.UnscaledTime);
            Timings.Charge(FramePhase.EngineUpdate);
            DeliverNotices();
            if (!IsRunning)
            {
                return;
            }
            Behaviours.RunStarts();
            Behaviours.RunUpdate();
            Timings.Charge(FramePhase.Scripts);
            World.StepOperations();
            Timings.Charge(FramePhase.EngineUpdate);
            Tasks.RunFrameWaits();
            Timings.Charge(FramePhase.Scripts);
            Animation.Run();
            Timings.Charge(FramePhase.EngineUpdate);
            Behaviours.RunLateUpdate();
            Timings.Charge(FramePhase.Scripts);
            Layout.Run();
            Timings.Charge(FramePhase.Layout);
            Render();
            Captures.TakePending(TimeState.UnscaledTime);
            Timings.Charge(FramePhase.Present);
            Audio.Update(TimeState.UnscaledDeltaTime);
            Timings.Charge(FramePhase.EngineUpdate);
            Tasks.RunEndOfFrame();
            Timings.Charge(FramePhase.Scripts);
            Destroyer.RunEndOfFrame();
        }
        finally
        {
            // What is left of the frame is the end-of-frame destruction, or the quit sequence of a frame that quit.
            Timings.EndFrame(FramePhase.EngineUpdate);
            _inFrame = false;
        }
    }

    /// <summary>
    /// Runs <paramref name="count"/> frames, moving the engine's <see cref="ManualClock"/> forward by
    /// <paramref name="deltaTime"/> seconds before each. Stops early when the engine quits.
    /// </summary>
    public void RunFrames(int count, float deltaTime)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (Clock is not ManualClock manual)
        {
            throw new InvalidOperationException($"RunFrames needs a ManualClock; this engine runs on a {Clock.GetType().Name}. Call Frame instead.");
        }
        for (int i = 0; i < count && IsRunning; i++)
        {
            manual.Advance(deltaTime);
            Frame();
        }
    }

    /// <summary>
    /// Reports that the application gained or lost focus. Behaviours receive OnApplicationFocus at the start
    /// of the next frame; losing focus also saves the stored settings.
    /// </summary>
    /// <remarks>While <see cref="HoldFocus"/> holds, the game stays without focus whatever the host reports.</remarks>
    public void SetFocus(bool hasFocus)
    {
        _hostFocus = hasFocus;
        ReportFocus();
    }

    /// <summary>
    /// Takes the focus from the game while something of the device covers it (a system sheet, a store page), as a
    /// phone does; the game gets it back once every hold is disposed and the host has focus. Holds may overlap.
    /// </summary>
    /// <returns>The hold; disposing it again does nothing.</returns>
    public IDisposable HoldFocus()
    {
        _focusHolds++;
        ReportFocus();
        return new FocusHold(this);
    }

    void ReportFocus()
    {
        bool hasFocus = _hostFocus && _focusHolds == 0;
        if (hasFocus == _lastReportedFocus)
        {
            return;
        }
        _lastReportedFocus = hasFocus;
        _focusNotices.Add(hasFocus);
    }

    sealed class FocusHold(Engine engine) : IDisposable
    {
        bool _released;

        public void Dispose()
        {
            if (_released)
            {
                return;
            }
            _released = true;
            engine._focusHolds--;
            engine.ReportFocus();
        }
    }

    internal void RequestQuit() => _quitRequested = true;

    /// <summary>Quits when still running (OnApplicationQuit, settings saved, everything destroyed) and stops being the running engine.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        try
        {
            if (IsRunning)
            {
                Quit();
            }
        }
        finally
        {
            _disposed = true;
            Captures.Dispose();
            if (s_current == this)
            {
                s_current = null;
            }
        }
    }

    void PollInput()
    {
        if (_inputBackend is null)
        {
            return;
        }
        try
        {
            _inputBackend.Poll(Input);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, "polling input");
        }
    }

    void DeliverNotices()
    {
        for (int i = 0; i < _focusNotices.Count; i++)
        {
            bool hasFocus = _focusNotices[i];
            IsFocused = hasFocus;
            Behaviours.RunFocus(hasFocus);
            if (!hasFocus)
            {
                SavePrefs();
            }
        }
        _focusNotices.Clear();
        if (_quitRequested)
        {
            Quit();
        }
    }

    void Render()
    {
        if (_renderer is null)
        {
            return;
        }
        try
        {
            _renderer.Render(this);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, "drawing the frame");
        }
    }

    void Quit()
    {
        if (IsQuitting)
        {
            return;
        }
        IsQuitting = true;
        Behaviours.RunQuit();
        SavePrefs();
        World.DestroyAll();
        IsRunning = false;
    }

    void SavePrefs()
    {
        try
        {
            Prefs.Save();
        }
        catch (Exception ex)
        {
            // A save that fails is reported; it never stops the frame or the quit that asked for it.
            Console.LogException(ex, "saving the stored settings");
        }
    }
}
