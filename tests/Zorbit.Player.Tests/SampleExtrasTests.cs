using System.Text.RegularExpressions;
using Orvex;
using SkiaSharp;
using ZXing;
using ZXing.Common;

namespace Zorbit.Player.Tests;

/// <summary>
/// The sample game's extras played on the emulated phone: a free star for a rewarded video, sharing the menu's
/// screenshot through the share sheet, and the friend code window, whose QR image must read back as the
/// player's code and whose scanner reads a friend's code from the rear camera.
/// </summary>
public sealed partial class SampleExtrasTests : IDisposable
{
    const string FriendsCode = "STARMATCH-FRIEND:ZB-K7M2QD:1:1234:900";

    readonly string _root = Directory.CreateTempSubdirectory("zorbit-sample-extras-").FullName;

    [Fact]
    public void A_free_star_a_shared_screenshot_and_a_scanned_friend_code_work_through_the_phone()
    {
        string camera = Path.Combine(_root, "camera.png");
        File.WriteAllBytes(camera, CameraPicture(FriendsCode).EncodePng());
        string outbox = Path.Combine(_root, "outbox");
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllText(input, """
            150     tap 104 599     # Free star
            230     tap 407 42      # the video's close control, once it has played to its end
            260     tap 225 599     # Share
            320     tap 100 697     # Messages on the share sheet
            400     tap 346 599     # Friend code
            460     tap 137 637     # Scan
            """);
        string menuShot = Shot("menu"), adShot = Shot("ad"), backShot = Shot("back"), sheetShot = Shot("sheet"), codeShot = Shot("code"), scanShot = Shot("scan");

        SampleGameRun run = SampleGameRun.Play(
            "--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"),
            "--frames", "600", "--fixed-dt", "0.0166667", "--ads", "duration=1", "--input", input, "--outbox", outbox, "--rear-camera", "image:" + camera,
            "--screenshot", menuShot + "@140", "--screenshot", adShot + "@170", "--screenshot", backShot + "@250", "--screenshot", sheetShot + "@300",
            "--screenshot", codeShot + "@440", "--screenshot", scanShot + "@490");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ran 600 frames", run.Output);
        Assert.Empty(run.Errors);
        List<string> infos = run.Infos;
        string playerCode = ShownCode().Match(Assert.Single(infos, l => ShownCode().IsMatch(l))).Groups[1].Value;
        string[] expected = [
            "Main menu opened", "Reward video for a free star asked for", "Reward video for a free star watched to the end", "Star earned, 1 in all", "Toast Toast1: You got a free star!",
            "Share came back with 1", "Toast Toast2: Thanks for sharing!",
            $"Friend code {playerCode} shown", "Scanning for a friend's code", $"Scanned code: {FriendsCode}",
            "Friend ZB-K7M2QD's last win", "Toast Toast3: ZB-K7M2QD's board: beat 900", "Challenge: level 1, seed 1234, score to beat 900",
            "Friend code closed"];
        Assert.True(expected.SequenceEqual(infos.Where(expected.Contains)), string.Join("\n", infos.TakeLast(20)));

        using SKBitmap ad = SKBitmap.Decode(adShot);
        using SKBitmap back = SKBitmap.Decode(backShot);
        // The video covers the menu with its creative and offers its close control; after the tap the menu is back.
        Assert.True(IsVideo(ad.GetPixel(225, 250)), $"{ad.GetPixel(225, 250)}");
        Assert.True(IsWhite(ad.GetPixel(407, 30)), $"{ad.GetPixel(407, 30)}");
        Assert.True(IsPanel(back.GetPixel(225, 250)), $"{back.GetPixel(225, 250)}");

        using SKBitmap sheet = SKBitmap.Decode(sheetShot);
        // The share sheet rises over the dimmed menu.
        Assert.True(IsWhite(sheet.GetPixel(400, 440)), $"{sheet.GetPixel(400, 440)}");
        Assert.True(sheet.GetPixel(225, 250).Blue < 60, $"{sheet.GetPixel(225, 250)}");
        string shared = Assert.Single(Directory.GetFiles(Path.Combine(outbox, "Messages"), "screenshot*.png"));
        using (SKBitmap picture = SKBitmap.Decode(shared))
        {
            // Captured at twice the screen's size, with the menu on it.
            Assert.Equal((900, 1600), (picture.Width, picture.Height));
            Assert.True(IsPanel(picture.GetPixel(450, 500)), $"{picture.GetPixel(450, 500)}");
        }
        // The menu shares the game, with the player's friend code, not a score.
        Assert.Equal("Come and play Star Match with me! My friend code: " + playerCode, File.ReadAllText(Path.ChangeExtension(shared, ".txt")));

        using SKBitmap code = SKBitmap.Decode(codeShot);
        // The card of the friend code window holds a QR image of the player's code.
        // A new player has no win yet, so the code carries only who they are.
        Assert.Equal("STARMATCH-FRIEND:" + playerCode, ZipCode.Decode(ReadQR(code, new SKRectI(60, 190, 390, 520))));

        using SKBitmap scan = SKBitmap.Decode(scanShot);
        // While scanning, the card shows what the camera sees: the friend's code on its grey table.
        Assert.True(IsTable(scan.GetPixel(104, 356)), $"{scan.GetPixel(104, 356)}");
        Assert.Equal(FriendsCode, ZipCode.Decode(ReadQR(scan, new SKRectI(60, 190, 390, 520))));

        // The phone keeps the star for the next start of the game: the corner shows the count it showed after the video.
        string restartShot = Shot("restart");
        SampleGameRun again = SampleGameRun.Play(
            "--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"),
            "--frames", "60", "--fixed-dt", "0.0166667", "--screenshot", restartShot + "@60");
        Assert.Equal(0, again.ExitCode);
        using SKBitmap menu = SKBitmap.Decode(menuShot);
        using SKBitmap restart = SKBitmap.Decode(restartShot);
        Assert.NotEqual(StarCount(menu), StarCount(back));
        Assert.Equal(StarCount(back), StarCount(restart));
    }

    [Fact]
    public void Without_a_video_to_show_or_a_camera_to_scan_with_the_game_says_so()
    {
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllText(input, """
            150     tap 104 599     # Free star
            220     tap 346 599     # Friend code
            280     tap 137 637     # Scan
            340     back            # closes the friend code
            """);

        SampleGameRun run = SampleGameRun.Play(
            "--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"),
            "--frames", "400", "--fixed-dt", "0.0166667", "--input", input, "--ads", "fill=0");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        List<string> infos = run.Infos;
        Assert.DoesNotContain(infos, l => l.StartsWith("Star earned", StringComparison.Ordinal) || l.StartsWith("Scanning", StringComparison.Ordinal));
        string[] expected = [
            "No reward video ready for a free star", "Toast Toast1: No video ready yet",
            "No rear camera to scan with", "Toast Toast2: No camera on this phone", "Friend code closed"];
        Assert.Equal(expected, infos.Where(expected.Contains));
    }

    [Fact]
    public void A_code_of_something_else_shows_a_toast_and_the_scanner_keeps_looking()
    {
        string camera = Path.Combine(_root, "camera.png");
        File.WriteAllBytes(camera, CameraPicture("https://example.com/menu", packed: false).EncodePng());
        string input = Path.Combine(_root, "input.txt");
        File.WriteAllText(input, """
            120     tap 346 599     # Friend code
            180     tap 137 637     # Scan
            """);
        string shot = Shot("foreign");

        SampleGameRun run = SampleGameRun.Play(
            "--headless", "--platform", "android", "--product", SampleGameRun.ProductFolder(), "--device", Path.Combine(_root, "device"),
            "--frames", "500", "--fixed-dt", "0.0166667", "--input", input, "--rear-camera", "image:" + camera, "--screenshot", shot + "@320");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.Errors);
        StarMatchShots.Keep(shot, "friend-code-foreign");
        // Read once a second for five seconds, said once, and the window stays open on the camera.
        Assert.Single(run.Infos, l => l == "Scanned a code that is no challenge: https://example.com/menu");
        Assert.Single(run.Infos, l => l == "Toast Toast1: That is not a Star Match code");
        Assert.DoesNotContain("Friend code closed", run.Infos);
        Assert.DoesNotContain(run.Infos, l => l.StartsWith("Challenge:", StringComparison.Ordinal));
    }

    string Shot(string name) => Path.Combine(_root, name + ".png");

    /// <summary>What the rear camera sees: a 640 × 480 grey table with the QR image of <paramref name="text"/> (packed as the game packs it, or as it is) in its upper part.</summary>
    static ScreenImage CameraPicture(string text, bool packed = true)
    {
        const int width = 640, height = 480, size = 290, left = 175, top = 60;
        byte[] code = QRCode.Encode(packed ? ZipCode.Encode(text) : text, size, size);
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)190, (byte)185, (byte)175, (byte)255);
        }
        for (int y = 0; y < size; y++)
        {
            code.AsSpan(y * size * 4, size * 4).CopyTo(rgba.AsSpan(((top + y) * width + left) * 4));
        }
        return new ScreenImage(width, height, rgba);
    }

    /// <summary>The pixels of the star count in the corner of the menu.</summary>
    static string StarCount(SKBitmap screen)
    {
        var pixels = new System.Text.StringBuilder();
        for (int y = 25; y < 68; y++)
        {
            for (int x = 375; x < 425; x++)
            {
                pixels.Append(screen.GetPixel(x, y).ToString());
            }
        }
        return pixels.ToString();
    }

    /// <summary>The text of the QR code in <paramref name="area"/> of the screenshot.</summary>
    static string ReadQR(SKBitmap screen, SKRectI area)
    {
        byte[] rgba = new byte[area.Width * area.Height * 4];
        for (int y = 0; y < area.Height; y++)
        {
            for (int x = 0; x < area.Width; x++)
            {
                SKColor c = screen.GetPixel(area.Left + x, area.Top + y);
                int at = (y * area.Width + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (c.Red, c.Green, c.Blue, c.Alpha);
            }
        }
        var source = new RGBLuminanceSource(rgba, area.Width, area.Height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric { Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true } };
        Result? result = reader.Decode(source);
        Assert.True(result is not null, $"No QR code was read in {area} of the screenshot.");
        return result.Text;
    }

    static bool IsVideo(SKColor c) => c.Red > 220 && c.Green is > 150 and < 200 && c.Blue < 60;

    static bool IsWhite(SKColor c) => c.Red > 235 && c.Green > 235 && c.Blue > 235;

    static bool IsPanel(SKColor c) => Math.Abs(c.Red - 0x2B) < 12 && Math.Abs(c.Green - 0x3A) < 12 && Math.Abs(c.Blue - 0x55) < 12;

    static bool IsTable(SKColor c) => Math.Abs(c.Red - 190) < 12 && Math.Abs(c.Green - 185) < 12 && Math.Abs(c.Blue - 175) < 12;

    [GeneratedRegex("^Friend code (ZB-[2-9A-HJ-NP-Z]{6}) shown$")]
    private static partial Regex ShownCode();

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
