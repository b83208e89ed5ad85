using System.Runtime.InteropServices;

namespace Orvex;

/// <summary>
/// Tells plain files from the other things a path can name. Opening a named pipe waits for a writer and a
/// device can be read without end, so a reader that expects a file looks first.
/// </summary>
public static partial class RegularFile
{
    const int TypeMask = 0xF000;
    const int Regular = 0x8000;
    const int Folder = 0x4000;

    /// <summary>True when <paramref name="path"/> names a regular file (after following links); false for a missing path, a folder, a pipe, a socket or a device.</summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path);
        }
        return Stat(path) is { } mode && (mode & TypeMask) == Regular;
    }

    /// <summary>True when something is at <paramref name="path"/> that is not a regular file or a folder.</summary>
    public static bool IsSpecial(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        return Stat(path) is { } mode && (mode & TypeMask) is not (Regular or Folder);
    }

    // The runtime's own native layer gives the file's type with the same layout on every Unix; its mode is the
    // second 32-bit field of the status record.
    static unsafe int? Stat(string path)
    {
        byte* status = stackalloc byte[256];
        return NativeStat(path, status) == 0 ? *(int*)(status + 4) : null;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStat(string path, byte* output);
}
