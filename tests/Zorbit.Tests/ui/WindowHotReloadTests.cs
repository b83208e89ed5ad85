using Orvex;
using Orvex.UI;
using Zorbit.Tests.Lua;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Tests.UI;

/// <summary>In the editor profile, windows whose scripts change on disk are reloaded with the new script.</summary>
public sealed class WindowHotReloadTests : LuaWindowTest
{
    string _product = "";

    static string Script(string tag) => $$"""
        local W = {}
        W.__index = W
        function W.new() return setmetatable({}, W) end
        function W:OnInit() note('{{tag}} OnInit') end
        function W:OnOpenBase(...) note('{{tag}} OnOpenBase', ...) end
        return W
        """;

    void StartEditor()
    {
        _product = Path.Combine(Root, "Product").Replace('\\', '/');
        StartLua(Configs + $"[Zorbit]\nProductRelPath = {_product}\n", DevicePlatform.Editor);
        foreach (string name in new[] { "Shop", "Bag" })
        {
            SceneObject template = SceneObject.CreateTemplate(name.ToLowerInvariant() + ".uitpl");
            template.AddComponent<RectNode>();
            WriteBundle($"ui/{name.ToLowerInvariant()}.uitpl.bytes", template);
        }
        WriteEditorScript("UI/Shop/Shop", Script("v1"));
        WriteEditorScript("UI/Bag/Bag", Script("bag1"));
        WriteEditorScript("UI/Common/Shared", "return {}");
    }

    void WriteEditorScript(string name, string text)
    {
        string path = Path.Combine(_product, "Lua", name + ".lua");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_changed_window_script_reloads_that_window_with_the_new_script_and_keeps_it_shown()
    {
        StartEditor();
        Windows.OpenWindow("Shop", ["x"]);
        Windows.CallUI("Bag", (_, _) => { }, null);
        RunUntil(() => Windows.IsOpen("Shop") && Windows.IsLoad("Bag") && !Windows.UIWindows["Bag"].IsLoading, "the windows");
        Assert.NotNull(SceneObject.Find(WindowHotReload.SceneObjectName));
        UIController before = Windows.GetOpenedWindow("Shop")!;
        UIController bag = Windows.UIWindows["Bag"].UIWindow!;
        Notes.Clear();

        WriteEditorScript("UI/Shop/Shop", Script("v2"));
        RunUntil(() => Notes.Contains("v2 OnOpenBase x"), "the reload of Shop");
        Frames(2);

        Assert.Equal(["v2 OnInit", "v2 OnOpenBase x"], Notes);
        Assert.True(Windows.IsOpen("Shop"));
        Assert.NotSame(before, Windows.GetOpenedWindow("Shop"));
        Assert.Same(bag, Windows.UIWindows["Bag"].UIWindow);
        Assert.Contains("Reload Lua: UI/Shop/Shop", Warnings);
        Assert.Contains("Reloaded the window Shop", Infos);
    }

    [Fact]
    public void A_changed_shared_script_reloads_every_loaded_window_and_hidden_ones_stay_hidden()
    {
        StartEditor();
        Windows.OpenWindow("Shop", ["x"]);
        Windows.CallUI("Bag", (_, _) => { }, null);
        RunUntil(() => Windows.IsOpen("Shop") && Windows.IsLoad("Bag") && !Windows.UIWindows["Bag"].IsLoading, "the windows");
        Notes.Clear();

        WriteEditorScript("UI/Common/Shared", "return { changed = true }");
        RunUntil(() => Infos.Contains("Reloaded the window Shop") && Infos.Contains("Reloaded the window Bag"), "both reloads");

        Assert.Contains("bag1 OnInit", Notes);
        Assert.Contains("v1 OnOpenBase x", Notes);
        Assert.True(Windows.IsOpen("Shop"));
        Assert.False(Windows.IsOpen("Bag"));
    }
}
