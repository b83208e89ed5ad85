using Orvex.Rendering;
using Orvex.UI;

namespace Orvex;

/// <summary>The screenshots asked for and not yet taken; they are taken right after the frame is drawn.</summary>
internal sealed class ScreenCaptures(IScreenRasterizer? given) : IDisposable
{
    readonly List<(string Path, int SuperSize)> _pending = new();
    SoftwareScreenRasterizer? _own;
    DrawList? _list;

    public void Request(string path, int superSize) => _pending.Add((path, superSize));

    public void TakePending()
    {
        if (_pending.Count == 0)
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
    }

    public void Dispose()
    {
        _own?.Dispose();
        _own = null;
    }

    void Write(string path, int superSize)
    {
        try
        {
            // Headless engines draw screenshots on the CPU; the software renderer is made for the first one.
            IScreenRasterizer rasterizer = given ?? (_own ??= new SoftwareScreenRasterizer());
            ScreenImage image = rasterizer.Rasterize(_list!, superSize);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, image.EncodePng());
        }
        catch (Exception ex)
        {
            Console.LogError($"The screenshot '{path}' could not be written: {ex.Message}");
        }
    }
}
