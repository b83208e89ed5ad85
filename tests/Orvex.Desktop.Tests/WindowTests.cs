/*
 * Runs engine frames in one desktop window that the collection's fixture shares, and checks the
 * screen area, the canvas size, the textures held and quitting. A test builds its own engine over
 * a temporary folder and steps it with RunFrame, since a resize needs frames before it shows in
 * ScreenArea. Window size, shape and pixels outlive a test, so the tests that change them restore
 * 450 x 800 in a finally block and run frames until it has taken effect.
 */
using Orvex.UI;
using Raylib_cs;

namespace Orvex.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests(WindowFixture fixture) : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("orvex-window-tests-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The caller owns the engine and disposes it by the end of the test, before Dispose deletes
    /// the folder it was given.
    /// </summary>
    Engine Start() => new(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root) });

    [DisplayFact]
    public void A_resized_window_keeps_the_screens_aspect_with_bars_and_tells_the_canvases_its_size()
    {
        DesktopWindow window = fixture.Window;
        using Engine engine = Start();
        try
        {
            Raylib.SetWindowSize(900, 800);
            // Ends at the first frame that shows a side bar, so X must be 0 beforehand. The limit
            // of 5 turns a resize that never arrives into a failed assertion, not a hang.
            for (int i = 0; i < 5 && window.ScreenArea.X == 0; i++)
            {
                window.RunFrame(engine);
            }
            // At the full height of 800 the screen is 450 wide, which leaves (900 - 450) / 2 = 225
            // on the left.
            Assert.Equal(new PixelRect(225, 0, 450, 800), window.ScreenArea);
            Assert.Equal((450, 800), (Canvases.ScreenWidth, Canvases.ScreenHeight));
        }
        finally
        {
            Raylib.SetWindowSize(450, 800);
            // Without these frames the next test could start with the old bars still in
            // ScreenArea.
            for (int i = 0; i < 5 && window.ScreenArea.X != 0; i++)
            {
                window.RunFrame(engine);
            }
        }
    }

    // A 1080 x 2520 phone in a square window: its shape, scaled into the middle with bars at the sides; the
    // engine keeps the phone's own pixels, which the host set.
    [DisplayFact]
    public void A_device_screen_of_its_own_keeps_its_shape_and_pixels_in_a_square_window()
    {
        DesktopWindow window = fixture.Window;
        using Engine engine = Start();
        Canvases.SetScreenSize(1080, 2520);
        try
        {
            window.ScreenShape = (1080, 2520);
            window.ScreenPixels = (1080, 2520);
            Raylib.SetWindowSize(800, 800);
            for (int i = 0; i < 30 && window.ScreenArea.X != 228; i++)
            {
                window.RunFrame(engine);
            }
            // 800 * 1080 / 2520 is 342.86, rounded to 343. The 457 left over halves to 228.5, and
            // the area starts at 228.
            Assert.Equal(new PixelRect(228, 0, 343, 800), window.ScreenArea);
            Assert.Equal((1080, 2520), window.ScreenSize);
            Assert.Equal((1080, 2520), (Canvases.ScreenWidth, Canvases.ScreenHeight));
        }
        finally
        {
            window.ScreenShape = (450, 800);
            window.ScreenPixels = null;
            Raylib.SetWindowSize(450, 800);
            for (int i = 0; i < 5 && window.ScreenArea != new PixelRect(0, 0, 450, 800); i++)
            {
                window.RunFrame(engine);
            }
        }
    }

    [DisplayFact]
    public void The_device_copy_of_a_texture_goes_once_the_texture_is_destroyed_and_no_longer_drawn()
    {
        DesktopWindow window = fixture.Window;
        using var engine = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, _root),
            Renderer = new UIFrameRenderer(window.Renderer),
        });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectNode>();
        canvas.AddComponent<Canvas>();
        var picture = new SceneObject("Picture", canvas.Node);
        RawImage image = picture.AddComponent<RawImage>();
        var texture = new Texture2D(8, 8);
        texture.Apply();
        image.Texture = texture;
        // The renderer belongs to the shared window and may already hold textures, so the checks
        // compare against this count.
        int before = window.Renderer.TexturesHeld;
        window.RunFrame(engine);
        int held = window.Renderer.TexturesHeld;
        Assert.Equal(before + 1, held);

        EngineObject.Destroy(texture);
        // With the picture gone too, nothing draws the texture. The 130 frames below give the
        // renderer time to let its copy go.
        EngineObject.Destroy(picture);
        for (int i = 0; i < 130; i++)
        {
            window.RunFrame(engine);
        }
        Assert.Equal(held - 1, window.Renderer.TexturesHeld);
    }

    [DisplayFact]
    public void Frames_run_in_the_window_advance_the_engine_until_it_quits()
    {
        DesktopWindow window = fixture.Window;
        using Engine engine = Start();
        window.RunFrame(engine);
        window.RunFrame(engine);
        Assert.Equal(2, Time.FrameCount);

        Application.Quit();
        window.RunFrame(engine);
        Assert.False(engine.IsRunning);
        // Quitting ends the engine but does not mark the window for closing, so the shared window
        // stays usable for other tests.
        Assert.False(window.CloseRequested);
    }
}
