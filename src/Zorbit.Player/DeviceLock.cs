namespace Zorbit.Player;

/// <summary>
/// The one player that may use a device folder: it holds the folder's "device.lock" file open for itself
/// alone. The operating system lets go of the file when the process ends, however it ends,
/// so a player that was killed never keeps the next one out.
/// </summary>
internal sealed class DeviceLock : IDisposable
{
    readonly FileStream _file;

    DeviceLock(FileStream file) => _file = file;

    /// <summary>The lock file's name in the device folder.</summary>
    public const string FileName = "device.lock";

    /// <summary>Takes the device folder <paramref name="deviceRoot"/>; says that it is in use when another player holds it.</summary>
    /// <exception cref="StartupException">Another player uses the device, or the lock cannot be made.</exception>
    public static DeviceLock Take(string deviceRoot)
    {
        string path = Path.Combine(deviceRoot, FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Not shared: on Linux and macOS .NET takes an exclusive advisory lock on it, on Windows a sharing lock.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true))
            {
                writer.Write(Environment.ProcessId);
            }
            return new DeviceLock(file);
        }
        catch (IOException ex)
        {
            throw new StartupException($"Another player is using the device folder '{deviceRoot}'; give each player its own --device.", ex);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new StartupException($"The device folder '{deviceRoot}' cannot be locked for this player: {ex.Message}", ex);
        }
    }

    public void Dispose() => _file.Dispose();
}
