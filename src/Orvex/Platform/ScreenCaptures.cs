using Orvex.Rendering;
using Orvex.UI;

namespace Orvex;

/// <summary>
/// The screenshots asked for and not yet taken, and the frames of the screen feed; both are drawn right
/// after the frame is.
/// </summary>
internal sealed class ScreenCaptures(IScreenRasterizer? given, ScreenFeed? feed) : IDisposable
{
    readonly List<(string Path, int SuperSize)> _pending = new();
    SoftwareScreenRasterizer? _own;
    DrawList? _list;

    public void Request(string path, int superSize) => _pending.Add((path, superSize));

    public void TakePending(double time)
    {
        bool feedDue = feed?.IsDue(time) == true;
        if (_pending.Count == 0 && !feedDue)
        {
            return;
        }
        _list ??= new DrawList();
        Canvases.BuildDrawList(_list);
        // A request made while these are written (by a log subscriber, say) waits for the next frame.
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            (string path, int superSize) = _pending[i];
            Write(path, superSize);
        }
        _pending.RemoveRange(0, count);
        if (feedDue)
        {
            Feed(time);
        }
    }

    public void Dispose()
    {
        feed?.Dispose();
        _own?.Dispose();
        _own = null;
    }

    // Headless engines draw on the CPU; the software renderer is made for the first picture.
    IScreenRasterizer Rasterizer => given ?? (_own ??= new SoftwareScreenRasterizer());

    void Write(string path, int superSize)
    {
        try
        {
            ScreenImage image = Rasterizer.Rasterize(_list!, superSize);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, image.EncodePng());
        }
        catch (Exception ex)
        {
            Console.LogError($"The screenshot '{path}' could not be written: {ex.Message}");
        }
    }

    void Feed(double time)
    {
        try
        {
            feed!.Write(Rasterizer.Rasterize(_list!, 1), time);
        }
        catch (Exception ex)
        {
            Console.LogException(ex, "drawing a frame of the screen feed");
        }
    }
}
