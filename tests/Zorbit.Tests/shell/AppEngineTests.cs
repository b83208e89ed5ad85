/*
 * Exercises the start-up of AppEngine: the order in which the entry's before step, the modules and
 * the entry's after step run over the frames, what is logged on the way, and how duplicate or
 * wrongly built hosts are treated. The fixtures append events stamped with the frame number to one
 * shared list, and the tests advance the engine by a fixed 0.02 seconds per frame and compare that
 * list. The constructor starts an Android engine; tests that need another platform or build type
 * start a new one before they make a host.
 */
using System.Collections;
using Orvex;

namespace Zorbit.Tests;

public sealed class AppEngineTests : ShellTest
{
    /// <summary>
    /// xUnit builds a new test class instance for each test case, so the list starts empty each
    /// time.
    /// </summary>
    readonly List<string> _events = new();

    public AppEngineTests() => StartEngine(DevicePlatform.Android);

    /// <summary>A module whose start takes <paramref name="frames"/> frames and notes when it began and ended.</summary>
    sealed class FixtureModule(string name, int frames, List<string> events, bool raises = false) : IModuleInitable
    {
        public double InitProgress => 0;

        public IEnumerator Init()
        {
            events.Add($"{name} start @{Time.FrameCount}");
            // With zero frames nothing is yielded, so start and end fall in the same frame. With
            // three, a start in frame 1 ends in frame 4.
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            // Raised after the waiting and before the end event, so a broken module leaves only
            // its start in the list.
            if (raises)
            {
                throw new InvalidOperationException($"{name} broke");
            }
            events.Add($"{name} end @{Time.FrameCount}");
        }
    }

    sealed class FixtureEntry(List<string> events) : IAppEntry
    {
        public IEnumerator OnBeforeInit()
        {
            events.Add($"before @{Time.FrameCount}");
            // Ends without yielding, so the first module can start in the same frame as the before
            // step.
            yield break;
        }

        public IEnumerator OnGameStart()
        {
            events.Add($"after start @{Time.FrameCount}");
            // Makes the after step last one frame, which lets a test tell its start from its end.
            yield return null;
            events.Add($"after end @{Time.FrameCount}");
        }
    }

    AppEngine NewHost(params IModuleInitable[] modules) =>
        AppEngine.New(new SceneObject("Entry"), new FixtureEntry(_events), [.. modules]);

    /// <summary>
    /// A takes no frame and ends in frame 1, B starts there and ends in frame 4, and C starts in
    /// that same frame. C ends in frame 5, where the after step begins, and that ends in frame 6.
    /// </summary>
    [Fact]
    public void Modules_start_one_after_another_and_a_slow_one_holds_back_the_rest()
    {
        AppEngine host = NewHost(
            new FixtureModule("A", 0, _events),
            new FixtureModule("B", 3, _events),
            new FixtureModule("C", 1, _events));
        // New runs no step of the start-up itself; the first one waits for frame 1.
        Assert.Empty(_events);

        Engine!.RunFrames(4, 0.02f);
        Assert.False(host.IsInited);
        Assert.Equal(["before @1", "A start @1", "A end @1", "B start @1", "B end @4", "C start @4"], _events);

        Engine.RunFrames(2, 0.02f);
        // The first six events were compared above, so only the later ones are looked at.
        Assert.Equal(["C end @5", "after start @5", "after end @6"], _events.Skip(6));
        Assert.True(host.IsInited);
        Assert.Same(host, AppEngine.EngineInstance);
    }

    /// <summary>
    /// With no modules in between, the after step begins in frame 1, right behind the before step.
    /// </summary>
    [Fact]
    public void An_empty_module_list_goes_from_the_before_step_to_the_after_step()
    {
        AppEngine host = NewHost();

        Engine!.RunFrames(2, 0.02f);

        Assert.Equal(["before @1", "after start @1", "after end @2"], _events);
        Assert.True(host.IsInited);
        Assert.Null(AppEngine.GetConfig("Nowhere", "Key", showLog: false));
    }

    [Fact]
    public void A_host_without_an_entry_starts_its_modules_and_becomes_initialised()
    {
        AppEngine host = AppEngine.New(new SceneObject("Entry"), new FixtureModule("A", 1, _events));

        Assert.Null(host.AppEntry);
        Engine!.RunFrames(2, 0.02f);

        Assert.Equal(["A start @1", "A end @2"], _events);
        Assert.True(host.IsInited);
    }

    /// <summary>
    /// A starts in frame 1 and raises when resumed in frame 2. The exception is logged instead of
    /// leaving RunFrames, B never starts, the after step does not run and the host stays
    /// uninitialised.
    /// </summary>
    [Fact]
    public void A_module_that_raises_stops_the_start_up()
    {
        AppEngine host = NewHost(new FixtureModule("A", 1, _events, raises: true), new FixtureModule("B", 0, _events));

        Engine!.RunFrames(5, 0.02f);

        Assert.Equal(["before @1", "A start @1"], _events);
        Assert.False(host.IsInited);
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("A broke"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_up_information_and_module_timings_are_logged_in_development_builds_only(bool development)
    {
        // Replaces the constructor's engine, and has to come before NewHost because the build flag
        // is read when the host logs its information.
        StartEngine(DevicePlatform.Android, s => s with { IsDevelopmentBuild = development });

        NewHost(new FixtureModule("A", 0, _events), new FixtureModule("B", 2, _events));
        Engine!.RunFrames(4, 0.02f);

        List<string> infos = Infos;
        if (!development)
        {
            Assert.Empty(infos);
            return;
        }
        string banner = new('=', 84);
        // Two banners, nine information lines between them and one line for each of the two
        // modules make 13.
        Assert.Equal(13, infos.Count);
        Assert.Equal(banner, infos[0]);
        Assert.Equal("Platform = Android", infos[1]);
        Assert.Equal($"DataPath = {Application.DataPath} , WritePermission: False", infos[2]);
        Assert.Matches(@"^StreamingAssetsPath = jar:file://.*!/assets , WritePermission: False$", infos[3]);
        Assert.Equal($"PersistentDataPath = {Application.PersistentDataPath} , WritePermission: False", infos[4]);
        Assert.EndsWith(" , WritePermission: False", infos[5]);
        Assert.Equal($"EngineVersion = {Application.EngineVersion}", infos[6]);
        Assert.Equal($"DeviceModel = {Application.DeviceModel}", infos[7]);
        Assert.Equal($"DeviceUniqueIdentifier = {Application.DeviceUniqueIdentifier}", infos[8]);
        Assert.Equal($"GraphicsDeviceVersion = {Application.GraphicsDeviceVersion}", infos[9]);
        Assert.Equal(banner, infos[10]);
        string module = typeof(FixtureModule).FullName!;
        // Time is 0 because the module yields no frame. The type is nested, so its full name
        // contains "+" and dots, which must be escaped to match literally. DiffMem may be
        // negative, as memory can shrink during a module's start.
        Assert.Matches($@"^Init Module: #{System.Text.RegularExpressions.Regex.Escape(module)}# Time:0, DiffMem:-?[\d.E+-]+, NowMem:\d+$", infos[11]);
        // Two frames of 0.02 seconds give 0.04; the extra digits allow for floating-point
        // rounding.
        Assert.Matches(@"^Init Module: #.*# Time:0\.04\d*, DiffMem:", infos[12]);
    }

    [Fact]
    public void The_write_flags_are_measured_on_the_folders()
    {
        StartEngine(DevicePlatform.Windows, s => s with { IsDevelopmentBuild = true });
        // The host logs its write flags while New runs, with no frame needed, so both folders must
        // exist before it is made. The streaming assets folder is not created here and is measured
        // as not writable.
        Directory.CreateDirectory(Application.DataPath);
        Directory.CreateDirectory(Application.PersistentDataPath);

        NewHost();

        Assert.True(AppEngine.IsRootUser);
        Assert.True(AppEngine.IsDebugBuild);
        Assert.EndsWith(" , WritePermission: True", Infos[2]);
        Assert.EndsWith(" , WritePermission: False", Infos[3]);
        Assert.EndsWith(" , WritePermission: True", Infos[4]);
    }

    /// <summary>
    /// The duplicate is reported once but not refused: EngineInstance moves on to the second host.
    /// </summary>
    [Fact]
    public void A_second_host_is_reported_and_replaces_the_first()
    {
        AppEngine first = NewHost();
        Assert.Empty(Errors);

        AppEngine second = NewHost();

        Assert.NotSame(first, second);
        Assert.Same(second, AppEngine.EngineInstance);
        Assert.StartsWith("[ERROR]Duplicated Instance Engine!!!\n\n", Assert.Single(Errors));
    }

    /// <summary>
    /// Destroying the scene object does not make the engine forget that a host was made, so the
    /// next one still counts as a duplicate.
    /// </summary>
    [Fact]
    public void A_second_host_is_reported_also_when_the_first_was_destroyed()
    {
        AppEngine first = NewHost();
        EngineObject.DestroyImmediate(first.SceneObject);

        AppEngine second = NewHost();

        Assert.Same(second, AppEngine.EngineInstance);
        Assert.StartsWith("[ERROR]Duplicated Instance Engine!!!\n\n", Assert.Single(Errors));
    }

    /// <summary>
    /// The duplicate check reaches only as far as one engine; starting a new engine clears the way
    /// for a new first host.
    /// </summary>
    [Fact]
    public void The_first_host_under_a_new_engine_is_no_duplicate()
    {
        NewHost();
        StartEngine(DevicePlatform.Android);

        AppEngine next = NewHost();

        Assert.Same(next, AppEngine.EngineInstance);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Adding the component directly skips New. The error line carries an empty assertion message,
    /// and a separate info line names the scene object.
    /// </summary>
    [Fact]
    public void A_host_not_made_by_New_fails_its_assertion_on_the_first_frame_and_never_initialises()
    {
        AppEngine host = new SceneObject("Stray").AddComponent<AppEngine>();

        Engine!.RunFrames(3, 0.02f);

        Assert.False(host.IsInited);
        Assert.Contains(Errors, e => e.StartsWith("[ERROR]Assert Failed! \n\n", StringComparison.Ordinal));
        Assert.Contains("The AppEngine on 'Stray' was not created through AppEngine.New", Infos);
    }

    [Fact]
    public void New_asserts_a_scene_object_and_a_module_list()
    {
        Assert.Equal("Assert Failed! ", Assert.Throws<AssertFailedException>(() => AppEngine.New(null!, new FixtureEntry(_events), [])).Message);
        Assert.Throws<AssertFailedException>(() => AppEngine.New(new SceneObject("Entry"), new FixtureEntry(_events), null!));
        // The cast passes the module array itself as null, rather than an array holding one null
        // module.
        Assert.Throws<AssertFailedException>(() => AppEngine.New(new SceneObject("Entry"), (IModuleInitable[])null!));
        Assert.Equal(3, Errors.Count(e => e.StartsWith("[ERROR]Assert Failed! \n\n", StringComparison.Ordinal)));
        Assert.Equal(3, Infos.Count(i => i == "AppEngine.New needs a scene object and a module list"));
    }
}
