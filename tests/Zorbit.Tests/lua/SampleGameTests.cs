/*
 * Packs the sample game into the device's streaming assets folder and plays it inside the test
 * process. The constructor does the shared setup for each test: it clears the static instances,
 * starts a Windows device, packs the product there and reloads the configs from the packed
 * content. One test then reads the packed bytes and config values, while the other loads the first
 * scene from its bundle, steps frames of 0.05 s by hand and follows the game through its log
 * lines.
 */
using Orvex;
using Zorbit.Pack;
using ZorbitSuite;
using ZorbitSuite.Tests;

namespace Zorbit.Tests;

/// <summary>
/// The sample game, packed for a desktop device as the player packs it, then played from the packed scene headless.
/// </summary>
public sealed class SampleGameTests : LoaderTest
{
    static readonly string s_product = Path.Combine(FindRepository(), "game", "Product");

    readonly string _packed;

    public SampleGameTests()
    {
        // These hold static state that outlives a test, so they are cleared before the engine
        // starts; otherwise a run could begin with the module, game or timers of the previous one.
        LuaModule.ResetInstance();
        ZSGame.ResetInstance();
        TimerHelperCollection.Reset();
        StartEngine(DevicePlatform.Windows);
        Engine!.Types.RegisterAssembly(typeof(Game).Assembly);
        _packed = Application.StreamingAssetsPath;
        ProductPacker.Pack(new PackOptions
        {
            ProductFolder = s_product,
            Platform = PackPlatform.Windows,
            OutputFolder = _packed,
            Assemblies = [typeof(Game).Assembly],
            ScriptTransform = LuaScriptPacking.ScriptTransform(File.ReadAllText(Path.Combine(s_product, "AppConfigs.ini"))),
        });
        // The order matters: the packer must have written the bin folder before resources point at
        // it, and the configs load last, with a forced reload so that values from an earlier load
        // are not kept.
        Resources.SetContentFolder(Path.Combine(_packed, "bin"));
        AppEngine.PreloadConfigs(forceReload: true);
    }

    [Fact]
    public void The_sample_asks_for_scrambled_scripts_and_names_the_Lua_window_bridge()
    {
        byte[] game = File.ReadAllBytes(Path.Combine(_packed, "Lua", "Game.lua.bytes"));

        // Five marker bytes prove the script was scrambled, and decrypting must give back the
        // source file byte for byte.
        Assert.Equal([0x8F, (byte)'Z', (byte)'S', (byte)'C', (byte)'R'], game[..5]);
        Assert.Equal(File.ReadAllBytes(Path.Combine(s_product, "Lua", "Game.lua")), TextEncrypt.Decrypt(game));
        Assert.Equal("Lua", AppEngine.GetConfig("ZorbitSuite.Lua", "LuaPath"));
        Assert.Equal("ZorbitSuite.PlanoLuaBridge", AppEngine.GetConfig("Zorbit.UI", "UIModuleBridge"));
    }

    [Fact]
    public void The_first_scene_starts_the_game_which_greets_opens_the_menu_and_asks_before_quitting_on_the_back_key()
    {
        LoadFirstScene();

        Engine!.RunFrames(10, 0.05f);
        Assert.Equal(["Init: Lua 5.4, scripts ready", "Game started", "First frame of the game"], Infos.Take(3));
        RunUntil(() => Infos.Contains("Main menu opened"), "the main menu");
        // Thirty frames of 0.05 s are 1.5 s of game time, enough to pass the 1000 ms welcome timer
        // whenever it was started before the menu.
        Engine.RunFrames(30, 0.05f);
        Assert.Contains(Infos, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^Welcome timer \d+ fired after 1000 ms$"));

        PressBack();
        RunUntil(() => Infos[^1] == "Confirm opened: Quit?", "the question");
        PressBack();
        Engine.RunFrames(20, 0.05f);
        Assert.Equal("Confirm closed", Infos[^1]);
        // The earlier press closed the question, so this one must open it again rather than quit,
        // which is why the engine still has to be running.
        PressBack();
        Assert.Equal("Confirm opened: Quit?", Infos[^1]);
        Assert.True(Engine.IsRunning);
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    void LoadFirstScene()
    {
        string bundles = Path.Combine(_packed, "Bundles", "Windows");
        AssetBundle scene = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(bundles, "scenes", "main.scene.bytes")))!;
        // Assert.Single makes the test fail if the bundle holds no scene or several; the scene is
        // loaded by its bare file name.
        string name = Path.GetFileNameWithoutExtension(Assert.Single(scene.GetAllScenePaths()));
        Scenes.Load(name);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call is seen as a
    /// new press and not as a key still down.
    /// </summary>
    void PressBack()
    {
        Engine!.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.05f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.05f);
    }

    static string FindRepository()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository holding Zorbit.slnx was not found above " + AppContext.BaseDirectory);
    }
}
