/*
 * Runs whole engine frames with a UIFrameRenderer and checks the draw list that results. Restart
 * starts the engine with the renderer, MakeCanvas and an Image supply something to draw, and
 * RunFrames advances time. An Image here gives one quad, so the list's count tells which graphics
 * were drawn.
 */
using Orvex.Rendering;
using Orvex.UI;

namespace Orvex.Tests.UI;

public sealed class UIFrameRendererTests : EngineTest
{
    /// <summary>
    /// Notes the size of the list at each hand-over, so the number of entries is also the number of
    /// frames presented.
    /// </summary>
    sealed class Recorder : IDrawListPresenter
    {
        public readonly List<int> Counts = new();

        public void Present(DrawList list) => Counts.Add(list.Count);
    }

    /// <summary>A graphic whose quads cannot be made.</summary>
    public sealed class Broken : Graphic
    {
        public int Attempts;

        protected override void OnPopulateMesh(UIMesh mesh, float pixelsPerUnit)
        {
            Attempts++;
            // A quad is added before the exception, so the test also shows that a half-made mesh
            // does not reach the draw list.
            mesh.AddRect(RectNode.Rect, default, Color, null);
            throw new InvalidOperationException("broken on purpose");
        }
    }

    static SceneObject MakeCanvas()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [Fact]
    public void Each_frame_draws_the_canvases_after_LateUpdate_and_hands_the_list_to_the_presenter()
    {
        var presenter = new Recorder();
        var renderer = new UIFrameRenderer(presenter);
        Restart(renderer);
        SceneObject canvas = MakeCanvas();
        new SceneObject("Image", canvas.Node).AddComponent<Image>();

        Engine.RunFrames(2, 0.016f);

        // Two frames with one image each give two entries of one quad.
        Assert.Equal([1, 1], presenter.Counts);
        Assert.Equal((720, 1280), (renderer.DrawList.Width, renderer.DrawList.Height));
        Assert.Equal(DrawCommandKind.Quad, renderer.DrawList.Commands[0].Kind);
    }

    [Fact]
    public void A_graphic_that_fails_is_reported_once_and_the_rest_still_draws()
    {
        var renderer = new UIFrameRenderer();
        Restart(renderer);
        SceneObject canvas = MakeCanvas();
        Broken broken = new SceneObject("Broken", canvas.Node).AddComponent<Broken>();
        new SceneObject("Image", canvas.Node).AddComponent<Image>();

        Engine.RunFrames(3, 0.016f);

        // Three frames make only one attempt: after failing, the graphic is not asked again, which
        // also keeps the error from repeating.
        Assert.Equal(1, broken.Attempts);
        Assert.Single(Errors, e => e.Message.Contains("broken on purpose"));
        // The one remaining command belongs to the Image, which comes after the broken graphic
        // under the same canvas.
        Assert.Equal(1, renderer.DrawList.Count);
    }

    [Fact]
    public void A_disabled_canvas_draws_nothing_and_a_destroyed_one_is_forgotten()
    {
        var renderer = new UIFrameRenderer();
        Restart(renderer);
        SceneObject canvas = MakeCanvas();
        new SceneObject("Image", canvas.Node).AddComponent<Image>();
        SceneObject other = MakeCanvas();
        new SceneObject("Image", other.Node).AddComponent<Image>();

        // Both canvases hold an image, so a count above zero would mean that the disabled or the
        // destroyed one was still drawn.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        EngineObject.Destroy(other);
        Engine.RunFrames(2, 0.016f);

        Assert.Equal(0, renderer.DrawList.Count);
    }
}
