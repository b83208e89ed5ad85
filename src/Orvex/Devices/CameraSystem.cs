/*
 * Keeps the device's fixed camera list, where CameraTexture looks up its camera, and the playing
 * list, which Play adds to and Pause or Stop removes from.
 */
namespace Orvex;

/// <summary>The device's cameras and the camera textures playing; each frame, before Update, they take their pictures.</summary>
internal sealed class CameraSystem
{
    readonly List<CameraTexture> _playing = new();

    public CameraSystem(IReadOnlyList<CameraDevice>? devices)
    {
        CameraDevice[] list = devices?.ToArray() ?? [];
        // CameraTexture takes the first camera whose name matches, so a second 'Front' could not
        // be reached; 'front' counts as another name.
        if (list.GroupBy(d => d.Name).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            throw new ArgumentException($"Two cameras are named '{twice.Key}'; each camera of a device needs its own name.", nameof(devices));
        }
        Devices = list;
    }

    public IReadOnlyList<CameraDevice> Devices { get; }

    public void Add(CameraTexture texture) => _playing.Add(texture);

    public void Remove(CameraTexture texture) => _playing.Remove(texture);

    public void Capture(double time)
    {
        // Indexing, unlike foreach, does not throw when a source's View starts or stops a texture
        // mid-loop.
        for (int i = 0; i < _playing.Count; i++)
        {
            CameraTexture texture = _playing[i];
            try
            {
                texture.Capture(time);
            }
            catch (Exception ex)
            {
                // Catching per texture lets the later ones still take their pictures.
                Console.LogException(ex, $"taking a picture with the camera '{texture.DeviceName}'");
            }
        }
    }
}
