namespace Orvex.Rendering;

/// <summary>Shows a finished draw list, for example in a window on the graphics device.</summary>
public interface IDrawListPresenter
{
    /// <summary>Draws <paramref name="list"/>. The list is reused next frame; copy what must outlive the call.</summary>
    void Present(DrawList list);
}
