/*
 * Drives the QR scanner against pictures written to the file its camera looks at, and checks what
 * it reports and when. A test starts a phone, saves a picture, opens the scanner with a callback
 * and runs frames of a quarter second; the callback fills Reports. A scan falls due after each
 * whole second of running, so the lengths given to Run decide how many reports there can be. The
 * reader varies its look from scan to scan, so hard pictures get QRFrameReader.Turns seconds while
 * easy ones must be read at the first scan. The remaining tests cover the scanner's life: pausing,
 * closing, reopening, disabling and the choice of camera.
 */
using System.Numerics;
using Orvex;
using Orvex.UI;

namespace Zorbit.Tests.QRCodes;

public sealed class QRScannerTests : QRScannerTest
{
    /// <summary>
    /// Each placement keeps the whole code above row 360, where the skipped bottom quarter begins.
    /// The straight one ends at 200 + 120 = 320; the one turned by 33 degrees reaches 110 * (cos 33
    /// + sin 33), about 152 rows, below its centre at 190, so it ends near row 342.
    /// </summary>
    public static TheoryData<string, QRPictures.Placement> Views => new()
    {
        { "straight", new QRPictures.Placement(320, 200, 240) },
        { "turned", new QRPictures.Placement(330, 190, 220, Degrees: 33) },
        { "small and far off centre", new QRPictures.Placement(150, 110, 130) },
        { "upside down", new QRPictures.Placement(320, 200, 240, Degrees: 180) },
        { "noisy", new QRPictures.Placement(320, 200, 240, Noise: 60) },
        { "turned, small and noisy", new QRPictures.Placement(420, 170, 170, Degrees: -20, Noise: 40) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_code_drawn_by_BuildText_in_view_is_read_once_a_second(string view, QRPictures.Placement where)
    {
        StartPhone();
        ShowCode("玩家 7 的存档: 12,3,3,0", where);

        Assert.True(Scanner.Open(Record));
        // Three frames end just short of the first scan; the nine after them bring the time to 3.0
        // s and the scans to three.
        Run(0.75f);
        Assert.Empty(Reports);
        Run(2.25f);

        Assert.True(Reports.All(r => r.Ok && r.Text == "玩家 7 的存档: 12,3,3,0"), $"{view}: {string.Join("; ", Reports)}");
        // Quarter seconds add up exactly in floating point, so the times are compared without a
        // tolerance.
        Assert.Equal([1.0, 2.0, 3.0], Reports.Select(r => r.At));
    }

    // Codes the barcode library's own reading misses, each read by one of the scanner's later looks: pixels a
    // module, turn, grey of the dark and of the light modules, noise.
    public static TheoryData<string, float, float, byte, byte, int> HardViews => new()
    {
        { "faint grey on white, on a table as bright as its modules", 3f, 10f, 178, 255, 8 },
        { "turned 45 degrees", 5f, 45f, 0, 255, 5 },
        { "light on dark", 5f, 0f, 255, 0, 0 },
        { "40% contrast at 3 px a module, on a table as bright as its modules", 3f, 0f, 140, 240, 4 },
        { "40% contrast at 5 px a module", 5f, 0f, 140, 240, 4 },
    };

    public static TheoryData<float, byte, byte> Sizes()
    {
        var sizes = new TheoryData<float, byte, byte>();
        // Ten sizes, each in full contrast and in grey 140 on 240, make 20 cases.
        for (int pixels = 2; pixels <= 11; pixels++)
        {
            sizes.Add(pixels, 0, 255);
            sizes.Add(pixels, 140, 240);
        }
        return sizes;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_code_is_read_at_every_size_that_fits_the_picture_from_2_px_a_module_in_full_and_in_40_percent_contrast(float pixelsPerModule, byte dark, byte light)
    {
        const string Text = "第 12 关: 3 星";
        StartPhone();
        ScreenImage code = QRPictures.Toned(QRPictures.Modules(Text), dark, light);
        float size = code.Width * pixelsPerModule;
        // The centre sits at row 180, or lower if the code would otherwise come within 2 pixels of
        // the top edge. A code of 31 modules at 11 px is 341 pixels wide and ends near row 350,
        // still above the skipped rows from 360 on.
        QRPictures.Save(QRPictures.Scene(code, new QRPictures.Placement(320, MathF.Max(size / 2 + 2, 180), size, 0, 4)), CameraFile);

        Scanner.Open(Record);
        // One second is a single scan, so each of these sizes has to be read by the first look.
        Run(1f);

        // The list pattern demands exactly one report. Text has to be a constant to stand inside a
        // pattern.
        Assert.True(Reports is [(true, Text, _)], $"{pixelsPerModule} px a module, {dark}/{light}: {string.Join("; ", Reports)}");
    }

    [Theory]
    [MemberData(nameof(HardViews))]
    public void Codes_the_library_alone_misses_are_read_by_a_later_look_within_four_scans(string view, float pixelsPerModule, float degrees, byte dark, byte light, int noise)
    {
        const string Text = "第 12 关: 3 星";
        StartPhone();
        ScreenImage code = QRPictures.Toned(QRPictures.Modules(Text), dark, light);
        ScreenImage frame = QRPictures.Scene(code, new QRPictures.Placement(320, 180, code.Width * pixelsPerModule, degrees, noise));
        QRPictures.Save(frame, CameraFile);
        // The case is only worth having if the library alone fails on this same frame, cut by the
        // same 480 / 4 = 120 bottom rows. Should a picture become readable to it, this line fails
        // and the case needs a harder one.
        Assert.Null(QRPictures.ReadAsTheLibrary(frame, skippedBottomRows: frame.Height / 4));

        Scanner.Open(Record);
        // One scan a second makes Turns seconds long enough for each of the looks to have its turn
        // once.
        Run(QRFrameReader.Turns);

        AssertReadWithinTheTurns(Text, view);
    }

    // Module sizes 1 to 20 at full contrast and at 40% (140 on 240, on a table of 185), on a plain table, with a
    // camera's noise, and on random pixels. The code is centred in the picture, so from 9 px a module on it
    // reaches into the bottom quarter; a text of a 31-module code up to 15 px a module, of a 23-module one above.
    public static TheoryData<int, byte, byte, string> ModuleSizes()
    {
        var sizes = new TheoryData<int, byte, byte, string>();
        for (int pixels = 1; pixels <= 20; pixels++)
        {
            sizes.Add(pixels, 0, 255, "plain");
            sizes.Add(pixels, 140, 240, "plain");
            sizes.Add(pixels, 140, 240, "noisy");
            // Random tables are tried at 1, 4, 7 and so on up to 19 px, seven sizes, which with
            // the three cases of each size makes 67.
            if (pixels % 3 == 1)
            {
                sizes.Add(pixels, 0, 255, "random");
            }
        }
        return sizes;
    }

    [Theory]
    [MemberData(nameof(ModuleSizes))]
    public void A_code_of_1_to_20_px_a_module_in_full_or_40_percent_contrast_is_read_within_four_scans(int pixelsPerModule, byte dark, byte light, string table)
    {
        // The picture is 480 rows high: 31 modules at 15 px take 465 and fit, at 16 px they would
        // take 496. The shorter text's 23 modules still fit at 20 px with 460.
        string text = pixelsPerModule <= 15 ? "第 12 关: 3 星" : "7";
        StartPhone();
        ScreenImage code = QRPictures.Toned(QRPictures.Modules(text), dark, light);
        int size = code.Width * pixelsPerModule;
        // Pasted takes the top left corner, not the centre, so half the size is subtracted. A size
        // of 465 gives left 320 - 232 = 88 and top 240 - 232 = 8.
        QRPictures.Save(QRPictures.Pasted(code, pixelsPerModule, 320 - size / 2, 240 - size / 2, randomTable: table == "random", noise: table == "noisy" ? 6 : 0), CameraFile);

        Scanner.Open(Record);
        Run(QRFrameReader.Turns);

        AssertReadWithinTheTurns(text, $"{pixelsPerModule} px a module, {dark}/{light}, {table}");
    }

    [Fact]
    public void A_level_19_challenge_at_10_px_a_module_in_the_middle_of_the_picture_is_read_within_four_scans()
    {
        // Its 35 modules make 350 pixels: centred, the code reaches into the bottom quarter.
        const string Text = "STARMATCH:19:1735839145:48210";
        StartPhone();
        ScreenImage code = QRPictures.Modules(Text);
        // Five pixels a module is half the width at 10 px. For 35 modules the code starts at row
        // 240 - 175 = 65 and ends at row 415, 55 rows into the bottom quarter.
        QRPictures.Save(QRPictures.Pasted(code, 10, 320 - code.Width * 5, 240 - code.Width * 5, noise: 4), CameraFile);

        Scanner.Open(Record);
        Run(QRFrameReader.Turns);

        AssertReadWithinTheTurns(Text, $"{code.Width} modules");
    }

    // Each scan reports the code or nothing, never another text, and one of the turns reads it.
    void AssertReadWithinTheTurns(string text, string view)
    {
        // A scan that finds nothing still reports, with false and an empty text, so the count must
        // equal the number of scans. A scan that ended in an exception would leave it short.
        Assert.Equal(QRFrameReader.Turns, Reports.Count);
        Assert.True(Reports.All(r => r is (true, _, _) ? r.Text == text : r.Text == ""), $"{view}: {string.Join("; ", Reports)}");
        Assert.True(Reports.Any(r => r.Ok), $"{view}: {string.Join("; ", Reports)}");
    }

    [Fact]
    public void Nothing_in_view_is_reported_as_no_code_and_a_code_coming_into_view_as_its_text()
    {
        StartPhone();
        ShowNothing();
        Scanner.Open(Record);
        Run(1f);
        // The picture is replaced while the camera is running, so the second scan passes only if
        // the camera picks up the changed file.
        ShowCode("hello");
        Run(1f);

        Assert.Equal([(false, ""), (true, "hello")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Theory]
    [InlineData(365f, false)]
    [InlineData(245f, true)]
    public void The_bottom_quarter_of_the_picture_is_not_read_for_codes_that_fit_above_it(float top, bool read)
    {
        // Of 480 rows the bottom 120, from row 360 down, are skipped: a 110-pixel code from row 365 lies in
        // them, one from row 245 ends above them. Only the look at the whole picture, at a quarter of its size
        // for codes too big for the rows above, sees the bottom rows, and this code is too small for it.
        StartPhone();
        // Placement wants the centre, so half of the 110 pixels is added to the top. From row 245
        // the code ends at 355, five rows above the skipped part.
        ShowCode("bottom", new QRPictures.Placement(320, top + 55, 110));
        Scanner.Open(Record);
        Run(QRFrameReader.Turns);

        // The answer must be the same in each turn, so no later look may find the code in the
        // bottom rows either.
        Assert.Equal(Enumerable.Repeat((read, read ? "bottom" : ""), QRFrameReader.Turns), Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void A_foreign_code_fails_its_scan_with_an_error_and_scanning_goes_on_a_second_later()
    {
        StartPhone();
        // The text is encoded as it stands, without the packing that ZipCode.Encode applies. The
        // QR pattern itself is readable, but its content can't be unpacked.
        byte[] foreign = QRCode.Encode("https://example.com/not-packed", 256, 256);
        QRPictures.Save(QRPictures.Scene(new ScreenImage(256, 256, foreign), new QRPictures.Placement(320, 200, 240)), CameraFile);
        Scanner.Open(Record);
        // Scans fall at 1 s and 2 s, which gives the two logged exceptions: the first failure
        // doesn't end the scanning. Such a scan calls the callback with neither true nor false.
        Run(2.5f);

        Assert.Empty(Reports);
        Assert.Equal(2, Logs.Count(l => l.Type == LogType.Exception && l.Message.Contains("'https://example.com/not-packed'")));

        ShowCode("packed");
        // The clock goes from 2.5 s to 3.5 s, so just the scan at 3 s sees the new picture.
        Run(1f);
        Assert.Equal([(true, "packed")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void A_foreign_code_goes_to_the_foreign_callback_with_its_text_and_a_packed_one_still_to_the_scan_callback()
    {
        StartPhone();
        byte[] foreign = QRCode.Encode("https://example.com/not-packed", 256, 256);
        QRPictures.Save(QRPictures.Scene(new ScreenImage(256, 256, foreign), new QRPictures.Placement(320, 200, 240)), CameraFile);
        var foreignTexts = new List<string>();
        Scanner.Open(Record);
        // With this callback registered, a foreign code is handed over as its raw text instead of
        // raising. The scan callback isn't told of it at all.
        Scanner.OnForeignCode(foreignTexts.Add);
        Run(2.5f);

        Assert.Empty(Reports);
        Assert.Equal(["https://example.com/not-packed", "https://example.com/not-packed"], foreignTexts);
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);

        ShowCode("packed");
        Run(1f);
        Assert.Equal([(true, "packed")], Reports.Select(r => (r.Ok, r.Text)));
        // Close drops the foreign callback too: the next foreign code raises as before.
        Scanner.Close();
        QRPictures.Save(QRPictures.Scene(new ScreenImage(256, 256, foreign), new QRPictures.Placement(320, 200, 240)), CameraFile);
        Scanner.Open(Record);
        Run(1f);
        // The count is still the 2 from before Close, and the log holds its first exception, so
        // the reopened scanner no longer knows the old foreign callback.
        Assert.Equal(2, foreignTexts.Count);
        Assert.Single(Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void Without_a_rear_camera_Open_answers_false_and_nothing_is_scanned()
    {
        // The front camera does look at a readable code, so the refusal can only come from the way
        // the camera faces.
        StartPhone(new CameraDevice("Front", true, new ImageFileCamera(CameraFile)));
        ShowCode("selfie");

        Assert.False(Scanner.Open(Record));
        Run(3f);
        Assert.Empty(Reports);
        Assert.Null(Preview.Texture);

        // The empty collection selects the overload that takes cameras and starts a phone without
        // any, which must be answered the same way as one with only a front camera.
        StartPhone([]);
        Assert.False(Scanner.Open(Record));
        Run(1f);
        Assert.Empty(Reports);
    }

    [Fact]
    public void The_first_rear_camera_the_device_lists_is_used()
    {
        string other = Path.Combine(Root, "other.png");
        QRPictures.Save(QRPictures.Scene(null, null), other);
        // Only "Wide" looks at the file with the code; the other two see an empty table. The text
        // can therefore arrive only if the scanner passes over the front camera and stops at the
        // first rear one.
        StartPhone(
            new CameraDevice("Front", true, new ImageFileCamera(other)),
            new CameraDevice("Wide", false, new ImageFileCamera(CameraFile)),
            new CameraDevice("Macro", false, new ImageFileCamera(other)));
        ShowCode("wide");

        Assert.True(Scanner.Open(Record));
        Run(1f);
        Assert.Equal([(true, "wide")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void Pause_stops_scanning_and_resuming_waits_a_whole_second_again()
    {
        StartPhone();
        ShowCode("paused");
        // Pausing and resuming before anything is open must leave nothing behind that delays or
        // blocks the scanning after Open.
        Scanner.Pause(true);
        Scanner.Pause(false);
        Scanner.Open(Record);
        Run(0.75f);

        // The pause comes one frame before the scan is due. Had the 0.75 s been kept, the first
        // frame after resuming would scan; the empty list after three more frames shows that the
        // wait starts over.
        Scanner.Pause(true);
        Run(3f);
        Assert.Empty(Reports);

        Scanner.Pause(false);
        Run(0.75f);
        Assert.Empty(Reports);
        Run(0.25f);
        Assert.Equal([(true, "paused")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void Close_stops_the_camera_clears_the_picture_and_drops_the_callback()
    {
        StartPhone();
        ShowCode("closed");
        Scanner.Open(Record);
        Run(1f);
        Assert.NotNull(Preview.Texture);

        Scanner.Close();
        // Three more seconds would have held three more scans, so a single report shows that
        // scanning has ended.
        Run(3f);
        Assert.Single(Reports);
        Assert.Null(Preview.Texture);

        // Nothing is open: these change nothing.
        Scanner.Pause(false);
        Scanner.Close();
        Run(2f);
        Assert.Single(Reports);
    }

    [Fact]
    public void A_callback_may_close_the_scanner_after_its_first_code()
    {
        StartPhone();
        ShowCode("once");
        // The callback closes the scanner while the scan that called it is still under way. The
        // scanner must not touch the closed camera after the callback returns, which the check for
        // logged errors covers.
        Scanner.Open((ok, text) =>
        {
            Record(ok, text);
            Scanner.Close();
        });
        Run(3f);

        Assert.Equal([(true, "once")], Reports.Select(r => (r.Ok, r.Text)));
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void Opening_again_starts_a_fresh_camera_and_keeps_only_the_new_callback()
    {
        StartPhone();
        ShowCode("again");
        var first = new List<string>();
        Scanner.Open((_, text) => first.Add(text));
        Texture2D? before = Preview.Texture;
        // Half a second is too short for a scan, so the first callback has heard nothing when it
        // is replaced, and a later entry in first could only come from a callback that was kept.
        Run(0.5f);

        Assert.True(Scanner.Open(Record));
        Assert.NotSame(before, Preview.Texture);
        Run(1f);
        Assert.Empty(first);
        Assert.Equal([(true, "again")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void Disabling_the_scanner_pauses_the_camera_enabling_plays_it_and_destroying_closes_it()
    {
        StartPhone();
        ShowCode("enabled");
        Scanner.Open(Record);
        Run(0.5f);

        // Unlike Pause, disabling keeps the time already waited: 0.5 s before and 0.5 s after make
        // up the full second, and the scan comes half a second after enabling.
        Scanner.Enabled = false;
        Run(3f);
        Assert.Empty(Reports);

        Scanner.Enabled = true;
        Run(0.5f);
        Assert.Equal([(true, "enabled")], Reports.Select(r => (r.Ok, r.Text)));

        // Only the component is destroyed, not its scene object, and the preview must lose its
        // texture all the same. One more frame is run before that is checked.
        EngineObject.Destroy(Scanner);
        Run(0.25f);
        Assert.Null(Preview.Texture);
    }

    [Theory]
    [InlineData(0, false, 640f / 480f)]
    [InlineData(90, false, 480f / 640f)]
    [InlineData(270, true, 480f / 640f)]
    public void Each_frame_the_picture_is_turned_upright_flipped_when_mirrored_and_kept_in_proportion(int rotation, bool mirrored, float aspect)
    {
        StartPhone(rotation, mirrored);
        ShowCode("upright");
        Scanner.Open(Record);
        Run(0.25f);

        // The camera's rotation counts clockwise while a positive angle about Z turns
        // counterclockwise, hence the minus sign.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -rotation * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared. Turns of -270 and of 90 degrees, for example, give a product of -1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, Preview.RectNode.LocalRotation)) > 0.9999f, $"{Preview.RectNode.LocalEulerAngles}");
        // A mirrored picture is flipped through its texture coordinates: starting at 1 with a
        // height of -1 reads the rows in reverse. The node's rotation stays free for the turn
        // alone.
        Assert.Equal(mirrored ? new Rect(0f, 1f, 1f, -1f) : new Rect(0f, 0f, 1f, 1f), Preview.UVRect);
        Assert.Equal(aspect, Fitter.AspectRatio, 5);
    }

    [Fact]
    public void A_code_seen_through_a_turned_sensor_is_still_read()
    {
        StartPhone(rotation: 90);
        // The code lies in the exact middle of the picture, so a quarter turn leaves it in the
        // middle.
        ShowCode("sideways", new QRPictures.Placement(320, 240, 300));
        Scanner.Open(Record);
        Run(1f);

        Assert.Equal([(true, "sideways")], Reports.Select(r => (r.Ok, r.Text)));
    }

    [Fact]
    public void A_code_one_game_shows_on_its_screen_is_read_through_the_camera_of_another()
    {
        string feed = Path.Combine(Root, "feed");
        // The first game is disposed before the second starts, so the picture has to outlast it in
        // the feed folder, the only thing the two share.
        using (var shower = new Engine(new EngineOptions
        {
            Application = ApplicationSettings.ForProfile(DevicePlatform.Android, Path.Combine(Root, "first-phone")),
            ScreenFeed = new ScreenFeedSettings(feed),
        }))
        {
            Canvases.SetScreenSize(360, 640);
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<RectNode>();
            canvas.AddComponent<Canvas>();
            // The card is 40 pixels wider than the code, which leaves a light border of 20 pixels
            // on each side; a QR reader needs such a quiet zone to find the code.
            Element(canvas, "Card", new Vector2(320, 320)).SceneObject.AddComponent<Image>().Color = Color.White;
            Element(canvas, "Code", new Vector2(280, 280)).SceneObject.AddComponent<RawImage>().Texture = QRCode.BuildText("来自另一台手机");
            shower.RunFrames(2, Frame);
        }

        StartPhone(new CameraDevice("Rear", false, new ScreenFeedCamera(feed)));
        Scanner.Open(Record);
        Run(1f);

        Assert.Equal([(true, "来自另一台手机")], Reports.Select(r => (r.Ok, r.Text)));
    }

    /// <summary>
    /// Adds a child with a RectNode of a fixed size and returns the node, through whose SceneObject
    /// the caller then adds the graphic.
    /// </summary>
    static RectNode Element(SceneObject parent, string name, Vector2 size)
    {
        RectNode rect = new SceneObject(name, parent.Node).AddComponent<RectNode>();
        rect.SizeDelta = size;
        return rect;
    }

    [Fact]
    public void Opening_a_camera_without_a_raw_image_to_show_it_in_is_refused()
    {
        StartPhone();
        // A missing raw image is an error in the setup, so Open throws instead of answering false
        // as it does without a rear camera. The message has to name the scene object and the
        // field, so that the one to fill in can be found.
        Scanner.cameraTexture = null;

        var error = Assert.Throws<InvalidOperationException>(() => Scanner.Open(Record));
        Assert.Contains("'Scanner'", error.Message);
        Assert.Contains("cameraTexture", error.Message);
    }
}
