using System.Reflection;

namespace Zorbit.Pack;

/// <summary>Loads the assemblies given with --assembly, turning every way a file can fail to be one into a one-line reason.</summary>
public static class GameAssemblies
{
    /// <summary>The loaded assemblies, or null with the reason (naming the file) in <paramref name="problem"/>.</summary>
    public static IReadOnlyList<Assembly>? Load(IReadOnlyList<FileInfo> files, out string? problem)
    {
        var loaded = new List<Assembly>(files.Count);
        foreach (FileInfo file in files)
        {
            problem = null;
            try
            {
                if (!file.Exists)
                {
                    problem = Directory.Exists(file.FullName)
                        ? $"--assembly '{file.FullName}' is a folder; give the assembly's .dll file."
                        : $"--assembly '{file.FullName}': there is no such file.";
                }
                else
                {
                    loaded.Add(Assembly.LoadFrom(file.FullName));
                }
            }
            catch (BadImageFormatException)
            {
                problem = $"--assembly '{file.FullName}' is not a .NET assembly (give the .dll that building the game's class library makes).";
            }
            catch (FileLoadException ex)
            {
                problem = $"--assembly '{file.FullName}' cannot be loaded: {ex.Message}";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = $"--assembly '{file.FullName}' cannot be read: {ex.Message}";
            }
            if (problem is not null)
            {
                return null;
            }
        }
        problem = null;
        return loaded;
    }
}
