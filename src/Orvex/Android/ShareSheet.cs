using System.Numerics;
using Orvex.UI;

namespace Orvex.Android;

/// <summary>
/// The chooser the player's activity opens for a send intent: a sheet over the game that lists the apps
/// that can receive the content. It takes the focus from the game while it shows (the game gets
/// OnApplicationFocus(false), as when another activity comes up on a phone) and gives it back when it is
/// dismissed or an app is picked.
/// </summary>
/// <remarks>
/// Picking an app delivers the intent to it: the file the "android.intent.extra.STREAM" address names is
/// copied into the app's folder of <see cref="ApplicationSettings.OutboxPath"/>, and the
/// "android.intent.extra.TEXT" text is written beside it as a ".txt" file. Only files of the sending app's
/// own storage are read. A tap (press and release) on an app icon picks it; Cancel or a tap on the dimmed
/// game dismisses the sheet. The sheet draws on its own canvas over every other one, so screenshots show it.
/// </remarks>
public sealed class ShareSheet
{
    /// <summary>The drawing order of the sheet's canvas: above every canvas of the game.</summary>
    public const int SortOrder = int.MaxValue;

    /// <summary>The title of a sheet whose intent names none.</summary>
    public const string DefaultTitle = "Share";

    static readonly List<ShareSheet> s_open = new();

    readonly ShareSheetView _view;
    readonly Texture2D? _preview;
    readonly List<Graphic> _hits = new();
    IDisposable? _focus;
    Graphic? _pressed;

    ShareSheet(AndroidIntent intent, string title)
    {
        Intent = intent;
        Title = title;
        string? picture = intent.Extras.GetValueOrDefault(AndroidIntentClass.ExtraStream) is AndroidUri uri ? ShareDelivery.LocalFile(uri, Engine.Require().Settings, out _) : null;
        _preview = LoadPreview(picture);
        _view = ShareSheetView.Build(SortOrder, title, intent.Extras.GetValueOrDefault(AndroidIntentClass.ExtraText) as string, _preview, Targets);
        _view.Root.AddComponent<ShareSheetInput>().Sheet = this;
    }

    /// <summary>The apps that receive shared content, in the order the sheet shows them; each has its folder in the outbox.</summary>
    public static IReadOnlyList<string> Targets { get; } = ["Messages", "Mail", "Files"];

    /// <summary>The sheet on top, or null when none is open.</summary>
    public static ShareSheet? Current => s_open.Count > 0 ? s_open[^1] : null;

    /// <summary>The intent being shared (for a chooser, the intent inside it).</summary>
    public AndroidIntent Intent { get; }

    /// <summary>The title shown at the top of the sheet.</summary>
    public string Title { get; }

    /// <summary>True until the sheet is dismissed, an app is picked or its object is destroyed.</summary>
    public bool IsOpen => s_open.Contains(this);

    /// <summary>The sheet's canvas object (children "Dim", "Panel", and under the panel one object per target and "Cancel").</summary>
    public SceneObject Root => _view.Root;

    /// <summary>
    /// Delivers the intent to the app <paramref name="target"/> (one of <see cref="Targets"/>) and closes the
    /// sheet. Returns the files written to the app's outbox folder; content that could not be delivered is
    /// reported to the console and left out.
    /// </summary>
    /// <exception cref="InvalidOperationException">The sheet is closed.</exception>
    /// <exception cref="ArgumentException"><paramref name="target"/> is not one of <see cref="Targets"/>.</exception>
    public IReadOnlyList<string> Pick(string target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!IsOpen)
        {
            throw new InvalidOperationException($"The share sheet '{Title}' is closed; nothing can be picked from it.");
        }
        if (!Targets.Contains(target))
        {
            throw new ArgumentException($"'{target}' is not an app of the share sheet; the apps are {string.Join(", ", Targets)}.", nameof(target));
        }
        ApplicationSettings device = _view.Root.Engine.Settings;
        List<string> written = ShareDelivery.Deliver(Intent, Path.Combine(device.OutboxPath, target), target, device);
        Console.Log($"Shared with {target}: {(written.Count == 0 ? "nothing" : string.Join(", ", written))}");
        Close();
        return written;
    }

    /// <summary>Dismisses the sheet without sharing; nothing when it is closed already.</summary>
    public void Cancel() => Close();

    internal static ShareSheet Show(AndroidIntent intent, string? title)
    {
        var sheet = new ShareSheet(intent, title ?? DefaultTitle);
        s_open.Add(sheet);
        sheet._focus = sheet._view.Root.Engine.HoldFocus();
        return sheet;
    }

    internal void Close()
    {
        if (!s_open.Remove(this))
        {
            return;
        }
        if (EngineObject.Exists(_view.Root))
        {
            EngineObject.Destroy(_view.Root);
        }
        if (_preview is not null)
        {
            EngineObject.Destroy(_preview);
        }
        _focus?.Dispose();
    }

    /// <summary>A press remembers what it went down on; the release over the same thing acts on it.</summary>
    internal void HandleInput(InputState input)
    {
        if (input.GetPointerButtonDown(0))
        {
            _pressed = TopHit(input.PointerPosition);
        }
        if (!input.GetPointerButtonUp(0))
        {
            return;
        }
        Graphic? released = TopHit(input.PointerPosition);
        Graphic? pressed = _pressed;
        _pressed = null;
        if (released is null || released != pressed)
        {
            return;
        }
        if (_view.TargetOf(released) is { } target)
        {
            Pick(target);
        }
        else if (released == _view.Cancel || released == _view.Dim)
        {
            Cancel();
        }
    }

    /// <summary>The topmost graphic under the point when it is one of this sheet's, else null (another overlay lies above).</summary>
    Graphic? TopHit(Vector2 position)
    {
        Canvases.Raycast(position, _hits);
        Graphic? top = _hits.Count > 0 ? _hits[0] : null;
        _hits.Clear();
        return top is not null && top.SceneObject.Node.IsChildOf(_view.Root.Node) ? top : null;
    }

    static Texture2D? LoadPreview(string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return null;
        }
        try
        {
            ScreenImage image = ScreenImage.DecodeFile(File.ReadAllBytes(file));
            // Image files run from the top row down, textures from the bottom up.
            int row = image.Width * 4;
            byte[] pixels = new byte[image.Pixels.Length];
            for (int y = 0; y < image.Height; y++)
            {
                image.Pixels.Slice((image.Height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row, row));
            }
            var texture = new Texture2D(image.Width, image.Height) { Name = "Share preview" };
            texture.SetPixelData(pixels);
            texture.Apply();
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.LogWarning($"The share sheet shows no preview of '{file}': {ex.Message}");
            return null;
        }
    }
}
