namespace Orvex.Android;

/// <summary>
/// What a receiving app does with a send intent: it reads the file the stream address names and keeps it,
/// with the text beside it, in its folder of the device's outbox.
/// </summary>
/// <remarks>
/// The address comes from whoever built the intent, so it is only followed to a file inside the sending
/// app's own storage (its persistent data and cache folders); the copies keep only the file's name, so
/// nothing lands outside the receiving folder, and an existing copy is never overwritten.
/// </remarks>
internal static class ShareDelivery
{
    static readonly StringComparison s_pathComparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Delivers the stream and text of <paramref name="intent"/> into <paramref name="folder"/>; returns the files written. Problems are logged.</summary>
    public static List<string> Deliver(AndroidIntent intent, string folder, string target, ApplicationSettings device)
    {
        var written = new List<string>();
        try
        {
            Directory.CreateDirectory(folder);
            string? streamName = null;
            if (intent.Extras.TryGetValue(AndroidIntentClass.ExtraStream, out object? stream))
            {
                if (SharedFile(stream, device, out string? problem) is { } source)
                {
                    streamName = Path.GetFileName(source);
                    string copy = FreePath(folder, streamName);
                    File.Copy(source, copy);
                    written.Add(copy);
                }
                else
                {
                    Console.LogError($"{target} cannot open the shared content: {problem}.");
                }
            }
            if (intent.Extras.GetValueOrDefault(AndroidIntentClass.ExtraText) is string text)
            {
                string file = FreePath(folder, (streamName is null ? "text" : Path.GetFileNameWithoutExtension(streamName)) + ".txt");
                File.WriteAllText(file, text);
                written.Add(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.LogError($"{target} could not keep the shared content in '{folder}': {ex.Message}");
        }
        return written;
    }

    /// <summary>The existing file a stream extra names, or null with the <paramref name="problem"/>.</summary>
    static string? SharedFile(object? stream, ApplicationSettings device, out string? problem)
    {
        if (stream is not AndroidUri uri)
        {
            problem = $"the {AndroidIntentClass.ExtraStream} extra is not an address but {stream ?? "null"}";
            return null;
        }
        string? file = LocalFile(uri, device, out problem);
        if (file is not null && !File.Exists(file))
        {
            problem = $"there is no file '{file}'";
            return null;
        }
        return file;
    }

    /// <summary>The file of this machine <paramref name="uri"/> names, or null with the <paramref name="problem"/> when it is no file of the app's own storage.</summary>
    public static string? LocalFile(AndroidUri uri, ApplicationSettings device, out string? problem)
    {
        problem = null;
        string? path = uri.Path;
        string authority = uri.Authority ?? "";
        // On a Windows desktop "file://" + "C:/…" puts the drive where the host would be.
        if (authority.Length == 2 && authority[1] == ':' && char.IsAsciiLetter(authority[0]))
        {
            path = authority + path;
        }
        else if (authority.Length > 0 && authority != "localhost")
        {
            path = null;
        }
        if (!string.Equals(uri.Scheme, "file", StringComparison.OrdinalIgnoreCase) || string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path))
        {
            problem = $"the address '{uri}' names no file of this device (a file address is \"file://\" followed by a full path)";
            return null;
        }
        string full = Path.GetFullPath(path);
        if (!IsInside(full, device.PersistentDataPath) && !IsInside(full, device.TemporaryCachePath))
        {
            problem = $"the address '{uri}' lies outside the sending app's own storage ('{device.PersistentDataPath}', '{device.TemporaryCachePath}')";
            return null;
        }
        return full;
    }

    static bool IsInside(string fullPath, string folder)
    {
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        return fullPath.Length > root.Length + 1
            && fullPath.StartsWith(root, s_pathComparison)
            && (fullPath[root.Length] == Path.DirectorySeparatorChar || fullPath[root.Length] == Path.AltDirectorySeparatorChar);
    }

    /// <summary>A path in <paramref name="folder"/> for <paramref name="name"/> that no file takes yet: "name (2).ext" and so on after the first.</summary>
    static string FreePath(string folder, string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name);
        string extension = Path.GetExtension(name);
        string path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{stem} ({n}){extension}");
        }
        if (!IsInside(Path.GetFullPath(path), folder))
        {
            throw new IOException($"The name '{name}' would leave the folder '{folder}'.");
        }
        return path;
    }
}
