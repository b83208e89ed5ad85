namespace Orvex;

/// <summary>
/// Asks the engine to write what its screen shows into <paramref name="Folder"/> as PNG frames, one every
/// <paramref name="IntervalSeconds"/> of unscaled game time, so that a <see cref="ScreenFeedCamera"/> of
/// another engine (another player on this machine) can look at this screen. Only the newest few frames
/// are kept. One engine writes into a folder at a time.
/// </summary>
/// <param name="Folder">The folder the frames go to; created when missing.</param>
/// <param name="IntervalSeconds">Seconds between two frames; more than 0.</param>
public sealed record ScreenFeedSettings(string Folder, double IntervalSeconds = 0.2);
