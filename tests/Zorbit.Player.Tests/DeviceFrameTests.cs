namespace Zorbit.Player.Tests;

/// <summary>
/// The device's glass over the game: the cut-out, the rounded corners and the home indicator show in the
/// screenshots, and taps on them do not reach the game, as on the phone.
/// </summary>
public sealed class DeviceFrameTests : IDisposable
{
    // A full-width button along the top of the screen, one canvas unit a pixel, that logs each tap.
    const string Game = """
        local Game = {}
        function Game:Start()
          local root = Orvex.SceneObject.New('UI')
          root:AddComponent('Orvex.RectNode')
          root:AddComponent('Orvex.UI.Canvas')
          root:AddComponent('Orvex.UI.GraphicRaycaster')
          local top = Orvex.SceneObject.New('Top', root.Node)
          local rect = top:AddComponent('Orvex.RectNode')
          rect.AnchorMin = Orvex.Vector2.New(0, 1)
          rect.AnchorMax = Orvex.Vector2.New(1, 1)
          rect.Pivot = Orvex.Vector2.New(0.5, 1)
          rect.SizeDelta = Orvex.Vector2.New(0, 300)
          rect.AnchoredPosition = Orvex.Vector2.New(0, 0)
          top:AddComponent('Orvex.UI.Image').Color = Orvex.Color.New(0.2, 0.6, 0.3, 1)
          top:AddComponent('Orvex.UI.Button').OnClick:AddListener(function() Zorbit.Log.Info('tapped') end)
        end
        return Game
        """;

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-frame-").FullName;

    [Fact]
    public void Taps_on_the_cut_out_and_the_corners_do_not_reach_the_game_and_the_glass_shows()
    {
        string product = Path.Combine(_root, "Product");
        Directory.CreateDirectory(Path.Combine(product, "Lua"));
        Directory.CreateDirectory(Path.Combine(product, "Scenes"));
        File.WriteAllText(Path.Combine(product, "AppConfigs.ini"), "[ZorbitSuite.Lua]\nLuaPath = Lua\n");
        File.WriteAllText(Path.Combine(product, "Lua", "Init.lua"), "");
        File.WriteAllText(Path.Combine(product, "Lua", "Game.lua"), Game);
        File.WriteAllText(Path.Combine(product, "Scenes", "Main.scene"), "roots:\n  - name: Game\n    components:\n      - class: Game\n  - name: EventSystem\n    components:\n      - class: Orvex.UI.EventSystem\n      - class: Orvex.UI.StandaloneInputModule\n");
        // tall-21x9: a punch-hole of 80 pixels centred at (540, 70), corners of 120.
        string script = Path.Combine(_root, "taps.input");
        File.WriteAllText(script, "10 tap 540 70   # the camera\n14 tap 4 4   # the top-left corner\n18 tap 300 70   # beside the camera: the game's\n");
        string shot = Path.Combine(_root, "glass.png");

        SampleGameRun run = SampleGameRun.Play("--headless", "--product", product, "--device", Path.Combine(_root, "device"), "--device-model", "tall-21x9",
            "--frames", "25", "--fixed-dt", "0.05", "--input", script, "--fail-on-error", "--screenshot", shot + "@24");

        Assert.True(run.ExitCode == 0, run.Output + run.ErrorOutput);
        Assert.Equal(["tapped"], run.Infos.Where(l => l == "tapped"));
        Orvex.ScreenImage image = Orvex.ScreenImage.DecodeFile(File.ReadAllBytes(shot));
        Assert.Equal((1080, 2520), (image.Width, image.Height));
        Assert.Equal(Orvex.Color.Black, image.GetPixel(540, 70));
        Assert.Equal(Orvex.Color.Black, image.GetPixel(2, 2));
        Assert.Equal(Orvex.Color.Black, image.GetPixel(1077, 2517));
        Orvex.Color beside = image.GetPixel(300, 70);
        Assert.True(beside.G > 0.5f && beside.R < 0.3f, $"Beside the camera the game's button shows; the pixel is {beside}.");
        // The home indicator is a light bar in the middle of the bottom inset (66 pixels).
        Orvex.Color indicator = image.GetPixel(540, 2520 - 33);
        Assert.True(indicator.R > 0.6f && indicator.G > 0.6f && indicator.B > 0.6f, $"The home indicator's pixel is {indicator}.");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
