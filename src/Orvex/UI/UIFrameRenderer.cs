using Orvex.Rendering;

namespace Orvex.UI;

/// <summary>
/// The engine's drawing step for the canvas UI: every frame it builds one draw list of all canvases and
/// hands it to the presenter (a window backend), if any. Pass it as <see cref="EngineOptions.Renderer"/>.
/// Headless runs leave the presenter out and read <see cref="DrawList"/> for screenshots.
/// </summary>
public sealed class UIFrameRenderer : IFrameRenderer
{
    readonly IDrawListPresenter? _presenter;

    /// <summary>Creates the drawing step; <paramref name="presenter"/> shows each frame's list (none when headless).</summary>
    public UIFrameRenderer(IDrawListPresenter? presenter = null) => _presenter = presenter;

    /// <summary>The list of the last frame drawn; empty before the first.</summary>
    public DrawList DrawList { get; } = new();

    /// <inheritdoc/>
    public void Render(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        CanvasSystem system = CanvasSystem.Of(engine);
        system.Builder.Build(system, DrawList);
        engine.Timings.Charge(FramePhase.DrawListBuild);
        _presenter?.Present(DrawList);
    }
}
