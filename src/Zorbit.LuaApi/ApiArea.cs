namespace Zorbit.LuaApiWriter;

/// <summary>
/// A part of the reference: the bound types a game developer looks for together. A type goes to the first
/// area, in matching order, whose rule takes its Lua path; one that no rule takes goes to "Other", so a
/// newly bound type always shows.
/// </summary>
internal sealed record ApiArea(string Title, string Intro, Func<string, bool> Takes)
{
    static readonly string[] s_resources =
    [
        "Orvex.Resources", "Orvex.AssetBundle", "Orvex.Sprite", "Orvex.SpriteAtlas", "Orvex.Texture2D", "Orvex.Shader",
        "Orvex.Material", "Orvex.Font", "Orvex.Scenes", "Orvex.Scene", "Orvex.SceneLoadOperation", "Orvex.LoadSceneMode",
    ];

    /// <summary>The areas in the order the reference shows them.</summary>
    public static IReadOnlyList<ApiArea> All { get; } =
    [
        new("Game entry", "The Lua module that runs the scripts, the log, the application and Lua-backed components.",
            p => p is "ZorbitSuite.LuaModule" or "ZorbitSuite.LuaBehaviour" or "Zorbit.Log" or "Orvex.Application"),
        new("Windows", "The window module, the controller behind each window's table, and the cookie store.",
            p => p.StartsWith("Zorbit.UI.", StringComparison.Ordinal) || p is "ZorbitSuite.LuaUIController" or "Zorbit.ZBehaviour" or "ZorbitSuite.Cookie"),
        new("Resources", "Loaders of assets by path, and the engine's assets and scenes they hand out.",
            p => (p.StartsWith("Zorbit.", StringComparison.Ordinal) && p.EndsWith("Loader", StringComparison.Ordinal)) || p == "Zorbit.LoaderMode" || s_resources.Contains(p)),
        new("Timers", "The timer wheel.", p => p == "ZorbitSuite.TimerHelper"),
        new("Step chains", "Chains of steps over frames and threads, and what a frame task waits for.",
            p => p is "Zorbit.ZAsync" or "Zorbit.CRovantState" or "Orvex.FrameTask" or "Orvex.WaitForSeconds" or "Orvex.WaitForEndOfFrame" or "Orvex.WaitUntil"),
        new("Tools", "The framework's small helpers, and the methods it adds to engine objects and strings.",
            p => p.StartsWith("Zorbit.", StringComparison.Ordinal)),
        new("Ads", "Rewarded videos and interstitials; see also [ads.md](ads.md).", p => p is "AdsMgr" or "AdEnd"),
        new("Sharing", "Sharing a screenshot through the phone's share sheet.", p => p == "Screenshot"),
        new("QR codes", "Scanning QR codes with the camera, drawing them, and the QR text codec.", p => p is "QR" or "QRCode"),
        new("List views", "Scrolling lists and their pointer events.",
            p => p.StartsWith("bricol.", StringComparison.Ordinal) || p.Contains("ListView", StringComparison.Ordinal) || p.Contains("LoopList", StringComparison.Ordinal)),
        new("Engine types", "Scene objects, nodes, values, input, stored settings, time and the console of the engine.",
            p => p.StartsWith("Orvex.", StringComparison.Ordinal) && !p.StartsWith("Orvex.UI.", StringComparison.Ordinal) && !p.StartsWith("Orvex.Tweening.", StringComparison.Ordinal) && !p.StartsWith("Orvex.Audio", StringComparison.Ordinal)),
        new("Widgets", "The canvas UI: graphics, controls, their events, layout and scrolling.", p => p.StartsWith("Orvex.UI.", StringComparison.Ordinal)),
        new("Tweens", "Tweens of positions, scales, colours and fades.", p => p.StartsWith("Orvex.Tweening.", StringComparison.Ordinal)),
        new("Audio", "Background music and sound effects; the audio manager keeps its volumes and mutes in `Orvex.Prefs`.",
            p => p.StartsWith("Orvex.Audio", StringComparison.Ordinal)),
        new("Other", "Bound types of no other area.", _ => true),
    ];

    /// <summary>The order in which areas take types: the narrow rules before the wide ones.</summary>
    static readonly string[] s_matchOrder =
        ["Game entry", "Windows", "Resources", "Timers", "Step chains", "Ads", "Sharing", "QR codes", "List views", "Tools", "Audio", "Tweens", "Widgets", "Engine types", "Other"];

    /// <summary>The area of the type at <paramref name="luaPath"/>.</summary>
    public static ApiArea Of(string luaPath) =>
        s_matchOrder.Select(title => All.First(a => a.Title == title)).First(a => a.Takes(luaPath));

    /// <summary>The Markdown anchor of the area's heading.</summary>
    public string Anchor => Title.ToLowerInvariant().Replace(' ', '-');
}
