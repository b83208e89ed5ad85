using Orvex;

namespace Zorbit.Player;

/// <summary>What an emulated camera looks at, as the command line names it: "image:FILE", "folder:DIR" or "screen:DIR".</summary>
internal sealed record CameraSource(CameraSource.Kind Type, string Path)
{
    /// <summary>The kinds of things a camera can look at.</summary>
    public enum Kind
    {
        /// <summary>One image file, seen again when it changes.</summary>
        Image,
        /// <summary>The images of a folder, one a second in name order.</summary>
        Folder,
        /// <summary>The screen of another player that runs with --screen-feed on that folder.</summary>
        Screen,
    }

    /// <summary>Reads "KIND:PATH" for the option <paramref name="option"/>, the path made absolute; null with the reason when malformed.</summary>
    public static CameraSource? Parse(string option, string text, out string? error)
    {
        error = null;
        int colon = text.IndexOf(':');
        string kind = colon < 0 ? "" : text[..colon];
        string path = colon < 0 ? "" : text[(colon + 1)..];
        Kind? type = kind.ToLowerInvariant() switch
        {
            "image" => Kind.Image,
            "folder" => Kind.Folder,
            "screen" => Kind.Screen,
            _ => null,
        };
        if (type is null || path.Length == 0)
        {
            error = $"{option} takes image:FILE, folder:DIR or screen:DIR, not '{text}'.";
            return null;
        }
        string full = System.IO.Path.GetFullPath(path);
        if (type == Kind.Image && !File.Exists(full))
        {
            error = $"{option} {text}: the image file '{full}' does not exist.";
            return null;
        }
        if (type == Kind.Folder && !Directory.Exists(full))
        {
            error = $"{option} {text}: the folder '{full}' does not exist.";
            return null;
        }
        return new CameraSource(type.Value, full);
    }

    /// <summary>The engine's source for this.</summary>
    public ICameraSource Create() => Type switch
    {
        Kind.Image => new ImageFileCamera(Path),
        Kind.Folder => new ImageFolderCamera(Path),
        _ => new ScreenFeedCamera(Path),
    };
}
