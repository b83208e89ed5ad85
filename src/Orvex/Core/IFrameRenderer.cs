namespace Orvex;

/// <summary>Draws the world once per frame, after LateUpdate and before the end-of-frame tasks.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the current state of <paramref name="engine"/>.</summary>
    void Render(Engine engine);
}
