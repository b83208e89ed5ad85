namespace Orvex;

/// <summary>The stages of a frame whose time <see cref="FrameTimings"/> measures, in the order they first run.</summary>
public enum FramePhase
{
    /// <summary>Game code: focus and quit notices, Start, Update, frame tasks, LateUpdate and end-of-frame tasks.</summary>
    Scripts,

    /// <summary>The engine's own steps: time, input, cameras, scenes loading over frames, tweens, sound and destruction.</summary>
    EngineUpdate,

    /// <summary>Laying out the UI.</summary>
    Layout,

    /// <summary>Turning the canvases into the frame's draw list.</summary>
    DrawListBuild,

    /// <summary>Handing the draw list to the screen: the GPU submit in a window, the CPU raster of screenshots.</summary>
    Present,
}
