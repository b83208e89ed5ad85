/*
 * Runs script-backed windows in the editor profile, rewrites their scripts or bundles on disk and
 * checks which windows are replaced. StartEditor must come first, as it sets the product directory
 * and writes the files for Shop and Bag. Each test then shows Shop, loads Bag hidden, changes a
 * file and waits for the sign of a reload. Notes and logs are cleared before the change where old
 * entries could satisfy the wait or upset the exact comparison.
 */
using Orvex;
using Orvex.UI;
using Zorbit.Tests.Lua;
using Zorbit.UI;
using ZorbitSuite;

namespace Zorbit.Tests.UI;

/// <summary>In the editor profile, windows whose scripts or bundles change on disk are reloaded with the new files.</summary>
public sealed class WindowHotReloadTests : LuaWindowTest
{
    /// <summary>
    /// Product directory set by StartEditor; WriteEditorScript builds its paths from it and so
    /// cannot be used earlier.
    /// </summary>
    string _product = "";

    /// <summary>
    /// The tag is all that differs between versions of a script, so a note such as "v2 OnInit"
    /// proves which text ran. Double braces mark the C# insertions, which leaves the single braces
    /// to Lua.
    /// </summary>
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
        // Each window gets a bare template under a lower-case key, for example
        // "ui/shop.uitpl.bytes" for Shop. These are the same keys as ShopKey and BagKey, so a
        // later WriteTemplate replaces the file.
        foreach (string name in new[] { "Shop", "Bag" })
        {
            SceneObject template = SceneObject.CreateTemplate(name.ToLowerInvariant() + ".uitpl");
            template.AddComponent<RectNode>();
            WriteBundle($"ui/{name.ToLowerInvariant()}.uitpl.bytes", template);
        }
        WriteEditorScript("UI/Shop/Shop", Script("v1"));
        WriteEditorScript("UI/Bag/Bag", Script("bag1"));
        // Neither window script refers to this one, yet a change to it must reload both windows.
        WriteEditorScript("UI/Common/Shared", "return {}");
    }

    void WriteEditorScript(string name, string text)
    {
        string path = Path.Combine(_product, "Lua", name + ".lua");
        // The name carries folders, as in "UI/Shop/Shop", and writing the file would fail if they
        // did not exist.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_changed_window_script_reloads_that_window_with_the_new_script_and_keeps_it_shown()
    {
        StartEditor();
        Windows.OpenWindow("Shop", ["x"]);
        // CallUI loads Bag without showing it. The callback does nothing but must be there,
        // because a null one is refused.
        Windows.CallUI("Bag", (_, _) => { }, null);
        // IsLoad is already true while a window is still loading, hence the separate test of
        // IsLoading.
        RunUntil(() => Windows.IsOpen("Shop") && Windows.IsLoad("Bag") && !Windows.UIWindows["Bag"].IsLoading, "the windows");
        Assert.NotNull(SceneObject.Find(WindowHotReload.SceneObjectName));
        UIController before = Windows.GetOpenedWindow("Shop")!;
        UIController bag = Windows.UIWindows["Bag"].UIWindow!;
        Notes.Clear();

        WriteEditorScript("UI/Shop/Shop", Script("v2"));
        RunUntil(() => Notes.Contains("v2 OnOpenBase x"), "the reload of Shop");
        // Extra frames give an unwanted second reload time to show up in Notes before the exact
        // comparison.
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

        // The notes are looked up singly because the order in which the two windows reload is not
        // part of the check.
        Assert.Contains("bag1 OnInit", Notes);
        Assert.Contains("v1 OnOpenBase x", Notes);
        Assert.True(Windows.IsOpen("Shop"));
        Assert.False(Windows.IsOpen("Bag"));
    }

    const string ShopKey = "ui/shop.uitpl.bytes";
    const string BagKey = "ui/bag.uitpl.bytes";
    const string IconsKey = "sprites/icons.png.bytes";
    const string BadgeKey = "sprites/badge.png.bytes";

    /// <summary>A template with one child named <paramref name="child"/>, and an icon from <paramref name="iconBundle"/> when given.</summary>
    void WriteTemplate(string key, string child, Sprite? icon = null, string? iconBundle = null)
    {
        // Only the last extension is dropped, so "ui/shop.uitpl.bytes" gives a template named
        // "shop.uitpl".
        SceneObject template = SceneObject.CreateTemplate(Path.GetFileNameWithoutExtension(key));
        template.AddComponent<RectNode>();
        _ = new SceneObject(child, template.Node);
        if (icon is not null)
        {
            template.AddComponent<IconHolder>().Icon = icon;
            // The icon is recorded as an external asset of its own bundle, under the name
            // WriteIcon gave the sprite, such as "icons.png". The two names have to agree.
            WriteBundle(key, template, [iconBundle!], configure: w => w.AddExternal(icon, iconBundle!, Path.GetFileNameWithoutExtension(iconBundle!)));
        }
        else
        {
            WriteBundle(key, template);
        }
    }

    Sprite WriteIcon(string key, int size)
    {
        // The size ends up as the texture width, which the tests read back to tell an old icon
        // file from a new one.
        var sprite = new Sprite(Path.GetFileNameWithoutExtension(key), Texture("icons", size, size));
        WriteBundle(key, sprite);
        return sprite;
    }

    void OpenShopAndLoadBag()
    {
        Windows.OpenWindow("Shop", ["x"]);
        Windows.CallUI("Bag", (_, _) => { }, null);
        RunUntil(() => Windows.IsOpen("Shop") && Windows.IsLoad("Bag") && !Windows.UIWindows["Bag"].IsLoading, "the windows");
        // Lines from the first load must go, or a later wait or exact comparison could match them
        // instead of the reload.
        ClearLogs();
        Notes.Clear();
    }

    static bool HasChild(UIController window, string name) => window.SceneObject.Node.Find(name) is not null;

    [Fact]
    public void A_rewritten_template_bundle_reloads_its_window_from_the_new_file_every_time_and_leaves_the_others()
    {
        StartEditor();
        // Written before the window opens, so that the first load already has a child, "Counter",
        // whose disappearance can be checked.
        WriteTemplate(ShopKey, "Counter");
        OpenShopAndLoadBag();
        UIController bag = Windows.UIWindows["Bag"].UIWindow!;

        // Two rounds show that watching goes on after a reload. Logs are cleared within each
        // round, so the second wait cannot be met by the first round's line.
        foreach (string child in new[] { "Badge", "Ribbon" })
        {
            WriteTemplate(ShopKey, child);
            RunUntil(() => Infos.Contains("Reloaded the window Shop"), "the reload of Shop with " + child);
            ClearLogs();
            Frames(2);

            UIController shop = Windows.GetOpenedWindow("Shop")!;
            Assert.True(HasChild(shop, child), child);
            Assert.False(HasChild(shop, "Counter"));
            // Exactly one child means that the window was built from the new file alone, with
            // nothing carried over from the previous template.
            Assert.Equal(1, shop.SceneObject.Node.ChildCount);
        }
        // Two reloads give two pairs of notes; those of the first opening were cleared by
        // OpenShopAndLoadBag.
        Assert.Equal(["v1 OnInit", "v1 OnOpenBase x", "v1 OnInit", "v1 OnOpenBase x"], Notes);
        Assert.Same(bag, Windows.UIWindows["Bag"].UIWindow);
        // The bundle must be listed once, so the earlier versions have been let go and not kept
        // beside the current one.
        Assert.Single(LoadedBundles(), ShopKey);

        // The loaders the reloads left behind go the usual way: no stray pool entries, no complaints.
        Windows.DestroyWindow("Shop", true);
        // Collection has to follow the destroy, since the window holds its bundle until then.
        CollectPassByPass();
        Assert.DoesNotContain(Pooled(), p => p.Contains("shop", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(ShopKey, LoadedBundles());
        Assert.DoesNotContain(Warnings, w => !w.Contains("Reload Lua: UI/", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_rewritten_dependency_reloads_only_the_windows_that_use_it_and_a_new_manifest_brings_new_dependencies()
    {
        StartEditor();
        // WriteIcon runs as an argument, before WriteTemplate itself, so the icon's bundle is on
        // disk before the template that depends on it.
        WriteTemplate(ShopKey, "Counter", WriteIcon(IconsKey, 8), IconsKey);
        OpenShopAndLoadBag();
        UIController bag = Windows.UIWindows["Bag"].UIWindow!;

        // Only the icon changes, from 8 to 16 pixels, and Shop's template stays untouched, so the
        // reload can come only through the dependency.
        WriteIcon(IconsKey, 16);
        RunUntil(() => Infos.Contains("Reloaded the window Shop"), "the reload of Shop");
        Frames(2);

        Assert.Equal(16, Windows.GetOpenedWindow("Shop")!.GetComponent<IconHolder>()!.Icon!.Texture.Width);
        Assert.Same(bag, Windows.UIWindows["Bag"].UIWindow);
        Assert.DoesNotContain("Reloaded the window Bag", Infos);

        // The bag's new template depends on a bundle the manifest the window module started with did not list.
        ClearLogs();
        WriteTemplate(BagKey, "Strap", WriteIcon(BadgeKey, 4), BadgeKey);
        RunUntil(() => Infos.Contains("Reloaded the window Bag"), "the reload of Bag");
        Frames(2);

        UIController newBag = Windows.UIWindows["Bag"].UIWindow!;
        Assert.True(HasChild(newBag, "Strap"));
        Assert.Equal(4, newBag.GetComponent<IconHolder>()!.Icon!.Texture.Width);
        // The reload was triggered by a file and not by an open, so Bag has to stay hidden.
        Assert.False(Windows.IsOpen("Bag"));
        Assert.DoesNotContain(Warnings, w => !w.Contains("Reload Lua: UI/", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
