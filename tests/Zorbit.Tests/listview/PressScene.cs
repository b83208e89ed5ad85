using System.Numerics;
using bricol;
using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.ListViews;

/// <summary>
/// A 720 × 1280 canvas that takes pointer events, an event system with the standard input module, and one
/// image of 200 × 100 at (100, 100) carrying a <see cref="PointerDownUpEvent"/>; input goes through the
/// engine's input backend, one frame per step.
/// </summary>
internal sealed class PressScene
{
    readonly Engine _engine;

    public PressScene(Engine engine)
    {
        _engine = engine;
        Canvases.SetScreenSize(720, 1280);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var system = new SceneObject("EventSystem");
        system.AddComponent<EventSystem>();
        system.AddComponent<StandaloneInputModule>().ForceModuleActive = true;

        var button = new SceneObject("Pad", canvas.Node);
        RectNode rect = button.AddComponent<RectNode>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(100f, 100f);
        button.AddComponent<Image>();
        Events = button.AddComponent<PointerDownUpEvent>();
        Frame();
    }

    public PointerDownUpEvent Events { get; }

    public void Press(float x, float y)
    {
        _engine.Input.MovePointer(new Vector2(x, y));
        _engine.Input.PressPointer(0);
        Frame();
    }

    public void MoveTo(float x, float y)
    {
        _engine.Input.MovePointer(new Vector2(x, y));
        Frame();
    }

    public void Release()
    {
        _engine.Input.ReleasePointer(0);
        Frame();
    }

    public void Frame() => _engine.RunFrames(1, 1f / 60f);
}
