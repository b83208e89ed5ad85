using Orvex;
using Zorbit.Pack;
using ZorbitSuite;
using ZorbitSuite.Tests;

namespace Zorbit.Tests;

/// <summary>
/// The sample game's settings, scripts and first scene, packed for a desktop device as the player packs them,
/// then played from the packed scene headless.
/// </summary>
public sealed class SampleGameTests : ShellTest
{
    static readonly string s_product = Path.Combine(FindRepository(), "game", "Product");

    readonly string _packed;

    public SampleGameTests()
    {
        LuaModule.ResetInstance();
        ZSGame.ResetInstance();
        TimerHelperCollection.Reset();
        StartEngine(DevicePlatform.Windows);
        _packed = Application.StreamingAssetsPath;
        string product = Path.Combine(Root, "Product");
        // Only what the game's start needs: its windows and art come with later work.
        File.Copy(Path.Combine(s_product, "AppConfigs.ini"), Path.Combine(Directory.CreateDirectory(product).FullName, "AppConfigs.ini"));
        CopyFolder(Path.Combine(s_product, "Lua"), Path.Combine(product, "Lua"));
        CopyFolder(Path.Combine(s_product, "Scenes"), Path.Combine(product, "Scenes"));

        ProductPacker.Pack(new PackOptions
        {
            ProductFolder = product,
            Platform = PackPlatform.Windows,
            OutputFolder = _packed,
            Assemblies = [typeof(Game).Assembly],
            ScriptTransform = LuaScriptPacking.ScriptTransform(File.ReadAllText(Path.Combine(product, "AppConfigs.ini"))),
        });
        Resources.SetContentFolder(Path.Combine(_packed, "bin"));
        AppEngine.PreloadConfigs(forceReload: true);
    }

    [Fact]
    public void The_sample_asks_for_scrambled_scripts_and_names_the_Lua_window_bridge()
    {
        byte[] game = File.ReadAllBytes(Path.Combine(_packed, "Lua", "Game.lua.bytes"));

        Assert.Equal([0x8F, (byte)'Z', (byte)'S', (byte)'C', (byte)'R'], game[..5]);
        Assert.Equal(File.ReadAllBytes(Path.Combine(s_product, "Lua", "Game.lua")), TextEncrypt.Decrypt(game));
        Assert.Equal("Lua", AppEngine.GetConfig("ZorbitSuite.Lua", "LuaPath"));
        Assert.Equal("ZorbitSuite.PlanoLuaBridge", AppEngine.GetConfig("Zorbit.UI", "UIModuleBridge"));
    }

    [Fact]
    public void The_first_scene_starts_the_game_which_greets_starts_a_timer_and_quits_on_a_confirmed_back_key()
    {
        LoadFirstScene();

        Engine!.RunFrames(10, 0.05f);
        Assert.Equal(["Init: Lua 5.4, scripts ready", "Game started", "First frame of the game"], Infos);
        Engine.RunFrames(20, 0.05f);
        Assert.Matches(@"^Welcome timer \d+ fired after 1000 ms$", Infos[^1]);

        PressBack();
        Assert.Equal("Press back again within 2000 ms to quit", Infos[^1]);
        Engine.RunFrames(45, 0.05f);
        Assert.Equal("Quit not confirmed", Infos[^1]);
        Assert.True(Engine.IsRunning);

        PressBack();
        PressBack();
        Assert.Equal(["Press back again within 2000 ms to quit", "Back key pressed again: quitting"], Infos[^2..]);
        Engine.RunFrames(1, 0.05f);
        Assert.False(Engine.IsRunning);
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    void LoadFirstScene()
    {
        string bundles = Path.Combine(_packed, "Bundles", "Windows");
        AssetBundle scene = AssetBundle.LoadFromMemory(File.ReadAllBytes(Path.Combine(bundles, "scenes", "main.scene.bytes")))!;
        string name = Path.GetFileNameWithoutExtension(Assert.Single(scene.GetAllScenePaths()));
        Scenes.Load(name);
    }

    void PressBack()
    {
        Engine!.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.05f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.05f);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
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
