/*
 * Checks camera textures end to end: a test writes a PNG, starts an engine whose device has a
 * camera over that file, plays a CameraTexture by the camera's name and runs frames on the manual
 * clock. A played picture arrives while a frame runs, so pixel and size checks come after
 * RunFrames. Replacing the file and running past the recheck interval shows whether the camera
 * takes up the new picture. One engine can run at a time, so the fixture's engine is ended before
 * a test builds its own.
 */
namespace Orvex.Tests.Devices;

public sealed class CameraTextureTests : CameraTest
{
    /// <summary>
    /// Six different colours, so a 3 by 2 picture has no two equal pixels and a wrong turn or flip
    /// shows up.
    /// </summary>
    static readonly Color[] Palette =
    [
        Color.Red, Color.Green, Color.Blue,
        Color.White, Color.FromBytes(255, 255, 0), Color.FromBytes(0, 255, 255),
    ];

    [Fact]
    public void The_device_lists_its_cameras_in_order_and_a_texture_opens_one_by_name()
    {
        using Engine engine = StartWith(
            new CameraDevice("Back", false, new ImageFileCamera(Path.Combine(Pictures, "a.png"))),
            new CameraDevice("Selfie", true, new ImageFolderCamera(Pictures)));

        Assert.Equal(["Back", "Selfie"], CameraTexture.Devices.Select(d => d.Name));
        var camera = new CameraTexture("Selfie");
        Assert.True(camera.Device.IsFrontFacing);
        // Play has not been called, so the texture still has its black placeholder; a.png is never
        // written, and neither the engine nor the texture minds.
        Assert.False(camera.IsPlaying);
        Assert.Equal((CameraTexture.PlaceholderSize, CameraTexture.PlaceholderSize), (camera.Width, camera.Height));
        Assert.Equal(Color.Black, camera.Texture.GetPixel(3, 3));
    }

    [Theory]
    [InlineData(false, "its cameras: none")]
    [InlineData(true, "its cameras: 'Back'")]
    public void An_unknown_camera_name_is_refused_with_the_names_there_are(bool withCamera, string listed)
    {
        using Engine engine = withCamera
            ? StartWith(new CameraDevice("Back", false, new ImageFolderCamera(Pictures)))
            : StartWith();

        var error = Assert.Throws<ArgumentException>(() => new CameraTexture("Front"));
        Assert.Contains("'Front'", error.Message);
        Assert.Contains(listed, error.Message);
    }

    [Fact]
    public void Two_cameras_of_one_name_and_sensors_at_odd_angles_are_refused()
    {
        // The fixture's engine must go first, or the constructor would fail with
        // InvalidOperationException for a second engine instead of the ArgumentException expected
        // here.
        Engine.Dispose();
        var source = new ImageFolderCamera(Pictures);
        var twice = Assert.Throws<ArgumentException>(() => new Engine(new EngineOptions
        {
            Cameras = [new CameraDevice("Cam", false, source), new CameraDevice("Cam", true, source)],
        }));
        Assert.Contains("'Cam'", twice.Message);
        // A refused constructor must not leave its engine behind as the current one.
        Assert.Null(Engine.Current);

        var angle = Assert.Throws<ArgumentOutOfRangeException>(() => new CameraDevice("Cam", false, source, rotationAngle: 45));
        Assert.Equal(45, angle.ActualValue);
    }

    [Fact]
    public void A_playing_camera_has_the_new_picture_before_Update_and_copies_it_only_when_it_changes()
    {
        // Colours are numbered along the rows, four to a row: the top row is 0 to 3 and the bottom
        // row starts at 1 * 4 + 0 = 4.
        string file = WritePicture(Path.Combine(Pictures, "view.png"), 4, 2, (x, y) => Palette[(y * 4 + x) % Palette.Length]);
        using Engine engine = StartWith(new CameraDevice("Back", false, new ImageFileCamera(file)));
        var camera = new CameraTexture("Back");
        Texture2D texture = camera.Texture;
        var seen = new List<(bool Updated, int Width, Color TopLeft)>();
        // Looks at the texture from inside Update, so the first entry proves that the picture is
        // there before behaviours run, in the very frame that loads it.
        new SceneObject("Watcher").AddComponent<Watcher>().OnUpdate = () =>
            seen.Add((camera.DidUpdateThisFrame, camera.Width, camera.Texture.GetPixel(0, camera.Height - 1)));

        camera.Play();
        engine.RunFrames(2, 0.02f);
        int version = texture.Version;
        // 0.2 seconds passes the recheck interval of a tenth of a second, but the file is
        // unchanged, so neither DidUpdateThisFrame nor the version may move.
        engine.RunFrames(1, 0.2f);

        Assert.Equal([(true, 4, Palette[0]), (false, 4, Palette[0]), (false, 4, Palette[0])], seen);
        Assert.Equal(version, texture.Version);
        // Texture rows run from the bottom: the picture's top row is the texture's last.
        Assert.Equal(Palette[4], texture.GetPixel(0, 0));

        // A picture of another size must go into the same Texture2D, so that whoever holds the
        // reference keeps seeing the camera. (2, 4) is the top right pixel of 3 by 5.
        WritePicture(file, 3, 5, Color.Blue);
        RunPastRecheck(engine);
        Assert.Same(texture, camera.Texture);
        Assert.Equal((3, 5, Color.Blue), (camera.Width, camera.Height, texture.GetPixel(2, 4)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_paused_or_stopped_camera_keeps_its_last_picture_until_it_plays_again(bool stop)
    {
        string file = WritePicture(Path.Combine(Pictures, "view.png"), 2, 2, Color.Red);
        using Engine engine = StartWith(new CameraDevice("Back", false, new ImageFileCamera(file)));
        var camera = new CameraTexture("Back");
        camera.Play();
        engine.RunFrames(1, 0.02f);

        if (stop)
        {
            camera.Stop();
        }
        else
        {
            camera.Pause();
        }
        // The file changes while the camera is idle. RunPastRecheck covers 3 * 0.05 = 0.15
        // seconds, enough for a playing camera to deliver green, so red afterwards means the
        // picture was held.
        WritePicture(file, 2, 2, Color.Green);
        RunPastRecheck(engine);
        Assert.False(camera.IsPlaying);
        Assert.Equal(Color.Red, camera.Texture.GetPixel(0, 0));

        camera.Play();
        RunPastRecheck(engine);
        Assert.Equal(Color.Green, camera.Texture.GetPixel(0, 0));
    }

    public static TheoryData<int, bool> Mountings()
    {
        var data = new TheoryData<int, bool>();
        foreach (int angle in new[] { 0, 90, 180, 270 })
        {
            data.Add(angle, false);
            data.Add(angle, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Mountings))]
    public void A_turned_or_mirrored_sensor_delivers_the_picture_turned_counter_clockwise_and_upside_down(int angle, bool mirrored)
    {
        // The picture as rows from the top: three columns, two rows.
        Color[][] upright = [[Palette[0], Palette[1], Palette[2]], [Palette[3], Palette[4], Palette[5]]];
        string file = WritePicture(Path.Combine(Pictures, "view.png"), 3, 2, (x, y) => upright[y][x]);
        using Engine engine = StartWith(new CameraDevice("Back", false, new ImageFileCamera(file), angle, mirrored));
        var camera = new CameraTexture("Back");
        camera.Play();
        engine.RunFrames(1, 0.02f);

        Color[][] expected = upright;
        // One quarter turn per 90 degrees. At 90, rows R G B / W Y C become B C / G Y / R W, so
        // width and height swap to 2 by 3.
        for (int turn = 0; turn < angle / 90; turn++)
        {
            expected = TurnCounterClockwise(expected);
        }
        // The flip comes after the turn; at 90 and 270 degrees the other order would give a
        // different picture.
        if (mirrored)
        {
            expected = expected.Reverse().ToArray();
        }
        Assert.Equal((angle, mirrored), (camera.VideoRotationAngle, camera.VideoVerticallyMirrored));
        Assert.Equal((expected[0].Length, expected.Length), (camera.Width, camera.Height));
        for (int row = 0; row < expected.Length; row++)
        {
            for (int x = 0; x < expected[0].Length; x++)
            {
                Assert.Equal(expected[row][x], camera.Texture.GetPixel(x, camera.Height - 1 - row));
            }
        }
    }

    [Fact]
    public void A_camera_whose_source_fails_is_reported_and_the_frame_goes_on()
    {
        using Engine engine = StartWith(new CameraDevice("Broken", false, new FailingSource()));
        var camera = new CameraTexture("Broken");
        camera.Play();
        // The source is asked again after a failure: two frames give two errors, and the frame
        // count shows that both frames were completed.
        engine.RunFrames(2, 0.02f);

        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(2, Errors.Count(e => e.Message.Contains("'Broken'") && e.Message.Contains("lens cap on")));
    }

    // Rows from the top; the last column becomes the first row.
    static Color[][] TurnCounterClockwise(Color[][] rows)
    {
        int height = rows.Length;
        int width = rows[0].Length;
        // Row r of the result is column width - 1 - r of the input, read from the top down.
        return Enumerable.Range(0, width).Select(r => Enumerable.Range(0, height).Select(c => rows[c][width - 1 - r]).ToArray()).ToArray();
    }

    sealed class FailingSource : ICameraSource
    {
        public ScreenImage? View(double time) => throw new IOException("lens cap on");
    }

    sealed class Watcher : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
