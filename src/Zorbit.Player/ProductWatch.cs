using System.Diagnostics;
using Orvex;
using Zorbit.Pack;

namespace Zorbit.Player;

/// <summary>
/// The editor profile's quick turn-around: when a source of the product changes on disk (a template, an image,
/// an atlas...), the product is packed again between two frames, so the running game can reload what it shows
/// from the new bundles. Scripts are read by the editor from the product folder itself and need no pack; the
/// bundle folder is the pack's own output. A pack that fails says why and leaves the bundles as they were.
/// </summary>
internal sealed class ProductWatch : IDisposable
{
    // Editors write a file in several steps; the pack waits until the folder has been quiet this long.
    static readonly TimeSpan s_quiet = TimeSpan.FromSeconds(0.2);

    readonly string _product;
    readonly ApplicationSettings _device;
    readonly string _output;
    readonly TextWriter _report;
    readonly FileSystemWatcher _watcher;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly object _gate = new();
    TimeSpan? _packAt;
    readonly IReadOnlyList<System.Reflection.Assembly> _assemblies;

    /// <param name="product">The product folder.</param>
    /// <param name="device">The editor device the product is packed for.</param>
    /// <param name="packed">The pack the run started with: its bundle folder is left out of the watch.</param>
    /// <param name="assemblies">The game's own component classes, packed with the sources.</param>
    /// <param name="report">Where each pack again is reported.</param>
    public ProductWatch(string product, ApplicationSettings device, PackResult packed, IReadOnlyList<System.Reflection.Assembly> assemblies, TextWriter report)
    {
        _assemblies = assemblies;
        _product = Path.GetFullPath(product);
        _device = device;
        _report = report;
        _output = Path.Combine(_product, packed.BundlesFolder.Split('/')[0]);
        _watcher = new FileSystemWatcher(_product)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>Packs the product again when a source changed and the folder has since been quiet; call it between frames, on the engine's thread.</summary>
    /// <returns>The pack, or null when none was due or it failed.</returns>
    public PackResult? PackIfChanged()
    {
        lock (_gate)
        {
            if (_packAt is not { } due || _clock.Elapsed < due)
            {
                return null;
            }
            _packAt = null;
        }
        try
        {
            PackResult packed = ProductPackage.Pack(_product, _device, _assemblies);
            if (!packed.UpToDate)
            {
                _report.WriteLine($"Zorbit player: a source changed, packed again: {packed.Built.Count} assets built, {packed.Written.Count} files written.");
            }
            return packed;
        }
        catch (StartupException ex)
        {
            _report.WriteLine($"Zorbit player: a source changed but the product cannot be packed; the game goes on with the bundles it has. {ex.Message}");
            return null;
        }
    }

    /// <summary>Stops watching.</summary>
    public void Dispose() => _watcher.Dispose();

    // Watcher events arrive on other threads; they only set the time of the next pack.
    void Note(string path)
    {
        if (IsOutput(path) || Path.GetExtension(path).Equals(".lua", StringComparison.OrdinalIgnoreCase))
        {
            return;
        }
        lock (_gate)
        {
            _packAt = _clock.Elapsed + s_quiet;
        }
    }

    bool IsOutput(string path)
    {
        string relative = Path.GetRelativePath(_output, path);
        return relative == "." || !(relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative));
    }
}
