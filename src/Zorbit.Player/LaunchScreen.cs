using System.Globalization;
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Zorbit.Player;

/// <summary>
/// The product's launch screen, as a phone shows it while an app starts: a colour over the whole screen
/// with an image centred on it, drawn from the first frame until the game shows a canvas of its own. The
/// product names them in its AppConfigs, "LaunchScreen = #RRGGBB Path/Of/Image.svg" in the [Zorbit]
/// section (the image may be left out). The image is drawn at its own size on a 720 × 1280 screen,
/// scaled with the real one, over the game's canvases and under the player's own overlays.
/// </summary>
internal sealed class LaunchScreen : Behaviour
{
    /// <summary>The section and key of the setting in AppConfigs.</summary>
    public const string Section = "Zorbit";

    /// <inheritdoc cref="Section"/>
    public const string Key = "LaunchScreen";

    // Over every game canvas, under the player's own overlays (stats, device frame, console), whose canvases
    // sit higher and so never count as the game's.
    const int SortOrder = short.MaxValue - 2;

    readonly List<Canvas> _roots = new();
    Canvas _canvas = null!;

    LaunchScreen()
    {
    }

    /// <summary>
    /// Shows the launch screen that <paramref name="setting"/> (the AppConfigs value, or null for none)
    /// names, with the image read from the package's bundles; returns null when there is none. A setting
    /// that cannot be read, or an image the package lacks, stops the start with the reason.
    /// </summary>
    public static LaunchScreen? Show(string? setting, PackageFiles files, string bundlesFolder, string bundleSuffix)
    {
        if (string.IsNullOrWhiteSpace(setting))
        {
            return null;
        }
        string[] parts = setting.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (!TryParseColor(parts[0], out Color color))
        {
            throw new StartupException($"AppConfigs: {Key} = '{setting}' must start with a colour as #RRGGBB or #RRGGBBAA, not '{parts[0]}'.");
        }
        Texture2D? image = parts.Length > 1 ? LoadImage(parts[1], files, bundlesFolder, bundleSuffix) : null;

        var root = new SceneObject("LaunchScreen");
        EngineObject.DontDestroyOnLoad(root);
        root.AddComponent<RectNode>();
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(720, 1280);
        scaler.MatchWidthOrHeight = 0.5f;
        // It takes the taps a phone's launch screen would swallow, so the game under it sees none.
        Stretched(root, "Colour").AddComponent<Image>().Color = color;
        if (image is not null)
        {
            var picture = new SceneObject("Image", root.Node);
            RectNode rect = picture.AddComponent<RectNode>();
            rect.SizeDelta = new Vector2(image.Width, image.Height);
            RawImage raw = picture.AddComponent<RawImage>();
            raw.Texture = image;
            raw.RaycastTarget = false;
        }
        LaunchScreen screen = root.AddComponent<LaunchScreen>();
        screen._canvas = canvas;
        return screen;
    }

    /// <summary>True while the launch screen shows.</summary>
    public bool IsShowing => IsAlive && _canvas.IsAlive;

    /// <summary>Leaves once a canvas of the game's is on screen, before the frame is drawn.</summary>
    protected override void LateUpdate()
    {
        Canvases.GetRootCanvases(_roots);
        bool gameShows = false;
        foreach (Canvas canvas in _roots)
        {
            gameShows |= canvas != _canvas && canvas.SortOrder < SortOrder;
        }
        _roots.Clear();
        if (gameShows)
        {
            Destroy(SceneObject);
        }
    }

    static SceneObject Stretched(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent.Node);
        RectNode rect = obj.AddComponent<RectNode>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return obj;
    }

    static Texture2D LoadImage(string path, PackageFiles files, string bundlesFolder, string bundleSuffix)
    {
        string bundlePath = bundlesFolder + path.Replace('\\', '/').ToLowerInvariant() + bundleSuffix;
        byte[]? bytes;
        try
        {
            bytes = files.Read(bundlePath);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            throw new StartupException($"AppConfigs: {Key}'s image '{path}' cannot be read from '{files.Describe(bundlePath)}': {ex.Message}", ex);
        }
        AssetBundle bundle = (bytes is null ? null : AssetBundle.LoadFromMemory(bytes))
            ?? throw new StartupException($"AppConfigs: {Key} names the image '{path}', which the package does not hold ('{files.Describe(bundlePath)}'); name an image of the product, such as Art/Logo.svg.");
        try
        {
            foreach (string name in bundle.GetAllAssetNames())
            {
                if (bundle.LoadAsset<Texture2D>(name) is { } texture)
                {
                    return texture;
                }
            }
            throw new StartupException($"AppConfigs: {Key} names '{path}', which is not an image.");
        }
        finally
        {
            bundle.Unload(false);
        }
    }

    static bool TryParseColor(string text, out Color color)
    {
        color = default;
        if (text.Length is not (7 or 9) || text[0] != '#'
            || !uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }
        if (text.Length == 7)
        {
            value = (value << 8) | 0xFF;
        }
        color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }
}
