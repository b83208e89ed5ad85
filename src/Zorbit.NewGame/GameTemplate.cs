using System.Reflection;

namespace Zorbit.NewGame;

/// <summary>
/// The new-game template of templates/NewGame with the Lua API's editor files, as this tool was built with
/// them. Sounds and pictures are copied as they are; every other file is text, and "{{Name}}" and "{{Package}}"
/// in it become the game's name and its npm package name, as the dotnet new template does.
/// </summary>
public static class GameTemplate
{
    const string Prefix = "template/";
    static readonly string[] s_binary = [".wav", ".ogg", ".mp3", ".png", ".jpg"];

    /// <summary>The template's files by their path in the new game's folder, with "/" between folders.</summary>
    public static IReadOnlyList<string> Files { get; } = typeof(GameTemplate).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(n => n[Prefix.Length..])
        .Order(StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// Writes the template into <paramref name="folder"/>, which must not exist or be empty, for the game
    /// <paramref name="name"/>.
    /// </summary>
    /// <exception cref="IOException">The folder holds files already.</exception>
    public static void WriteTo(string folder, GameName name)
    {
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
        {
            throw new IOException("it is not empty; a new game goes into a new or empty folder.");
        }
        Assembly assembly = typeof(GameTemplate).Assembly;
        foreach (string file in Files)
        {
            using Stream stream = assembly.GetManifestResourceStream(Prefix + file)!;
            string path = Path.Combine(folder, file.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (s_binary.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
            {
                using FileStream copy = File.Create(path);
                stream.CopyTo(copy);
                continue;
            }
            string text = new StreamReader(stream).ReadToEnd()
                .Replace("{{Name}}", name.Title, StringComparison.Ordinal)
                .Replace("{{Package}}", name.Package, StringComparison.Ordinal);
            File.WriteAllText(path, text);
            if (file.EndsWith(".sh", StringComparison.Ordinal) && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
            }
        }
    }
}
