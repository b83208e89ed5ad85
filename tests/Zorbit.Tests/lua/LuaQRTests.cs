/*
 * Runs short Lua chunks against the QR codec and a scanner component, then checks from C# what
 * came back. StartPhone builds the scene and publishes the Lua globals scanner and preview, so a
 * test that names them has to call it first. Reachability tests wrap the access in pcall and read
 * its result pair, codec tests compare Lua results with direct C# calls, and the scan test plays a
 * saved picture through the camera while frames are stepped by hand.
 */
using Orvex;
using Orvex.UI;
using Zorbit.Tests.QRCodes;

namespace Zorbit.Tests;

/// <summary>What scripts reach of the QR codec and the scanner.</summary>
public sealed class LuaQRTests : LuaModuleTest
{
    string CameraFile => Path.Combine(Root, "camera.png");

    /// <summary>A phone with a rear camera on <see cref="CameraFile"/>, and Lua globals <c>scanner</c> and <c>preview</c>.</summary>
    (QR Scanner, RawImage Preview) StartPhone()
    {
        StartDevice(DevicePlatform.Android, cameras: [new CameraDevice("Rear", false, new ImageFileCamera(CameraFile))]);
        var panel = new SceneObject("Scanner");
        panel.AddComponent<RectNode>();
        var image = new SceneObject("Preview", panel.Node);
        image.AddComponent<RectNode>();
        RawImage preview = image.AddComponent<RawImage>();
        QR scanner = panel.AddComponent<QR>();
        Lua.SetGlobal("scanner", scanner);
        Lua.SetGlobal("preview", preview);
        return (scanner, preview);
    }

    /// <summary>
    /// Rows expecting "nil" are fields that hold nothing yet: reading them must succeed and give
    /// nil, whereas a read that raises would turn the first pcall result to false and fail the row.
    /// </summary>
    public static TheoryData<string, string> Exported => new()
    {
        { "QRCode.BuildText", "function" },
        { "QRCode.BuildData", "function" },
        { "QRCode.ReadData", "function" },
        { "scanner.Open", "function" },
        { "scanner.Close", "function" },
        { "scanner.Pause", "function" },
        { "scanner.cameraTexture", "nil" },
        { "scanner.imageParent", "nil" },
        { "scanner.imageFitter", "nil" },
        { "preview.Texture", "nil" },
    };

    [Theory]
    [MemberData(nameof(Exported))]
    public void Every_listed_member_is_reachable(string member, string luaType)
    {
        StartPhone();
        object?[] result = Lua.DoString($"return pcall(function() return type({member}) end)", "test");
        Assert.Equal(new object?[] { true, luaType }, result);
    }

    [Theory]
    [InlineData("QRCode.Encode")]
    [InlineData("QRCode.encoded")]
    [InlineData("QRCode.TextureSize")]
    [InlineData("scanner.Update")]
    [InlineData("scanner.ScanQRCode")]
    [InlineData("scanner.webCamTexture")]
    [InlineData("scanner._resultCallback")]
    public void Members_outside_the_export_list_are_out_of_reach(string member)
    {
        StartPhone();
        // Splits at the last dot, so "scanner.Update" becomes owner "scanner" and key "Update".
        // The owner is asserted outside pcall, so a missing owner fails the chunk instead of
        // passing as an unreachable member.
        int dot = member.LastIndexOf('.');
        object?[] result = Lua.DoString($"local owner = assert({member[..dot]})\nreturn pcall(function() return owner.{member[(dot + 1)..]} end)", "test");

        Assert.True(result[0] is false || result[1] is null, $"{member} is reachable: {result[1]}");
        Assert.Equal("nil", Run("return type(ZipCode)"));
    }

    [Fact]
    public void Number_lists_travel_through_Lua_functions()
    {
        // The builder is asked for indexes 0 to 3, giving 7, 1007, 2007 and 3007, and the reader
        // hands back the same zero-based pairs. With a count of 0 the callback must not run, since
        // it would raise, and the packed text is empty.
        object?[] result = Lua.DoString("""
            local packed = QRCode.BuildData(4, function(i) return i * 1000 + 7 end)
            local got = {}
            QRCode.ReadData(packed, function(i, v) got[#got + 1] = i .. '=' .. v end)
            return packed, table.concat(got, ','), QRCode.BuildData(0, function() error('not asked') end)
            """, "test");

        Assert.Equal(new object?[] { QRCode.BuildData(4, i => i * 1000 + 7), "0=7,1=1007,2=2007,3=3007", "" }, result);
    }

    [Theory]
    [InlineData("QRCode.ReadData('%%%', function() end)", "'%%%' is not Base64")]
    [InlineData("QRCode.BuildData(-1, function(i) return i end)", "-1")]
    [InlineData("QRCode.BuildData(2, function(i) return 'many' end)", "bad result from Lua function")]
    public void Bad_calls_from_Lua_are_Lua_errors(string call, string reason)
    {
        // pcall turns a failure on the C# side into false plus a message, so the reason must
        // survive the crossing as a plain string.
        object?[] result = Lua.DoString($"return pcall(function() return {call} end)", "test");

        Assert.Equal(false, result[0]);
        Assert.Contains(reason, Assert.IsType<string>(result[1]));
    }

    [Fact]
    public void A_script_shows_the_QR_image_of_a_text_in_a_raw_image()
    {
        (_, RawImage preview) = StartPhone();
        // BuildText redraws one shared texture: the second call returns the same object as the
        // first. The raw image was given the first result, yet decoding it yields the second text,
        // so anyone keeping an earlier result sees it change.
        object? same = Run("""
            local first = QRCode.BuildText('第一次')
            preview.Texture = first
            return QRCode.BuildText('第二次') == first
            """);

        Assert.Equal(true, same);
        Assert.Same(QRCode.encoded, preview.Texture);
        Assert.Equal("第二次", ZipCode.Decode(QRPictures.Read(preview.Texture!)!));
    }

    [Fact]
    public void A_script_scans_with_a_Lua_callback_pauses_and_closes()
    {
        (QR scanner, RawImage preview) = StartPhone();
        QRPictures.Save(QRPictures.Scene(QRPictures.Upright(QRCode.BuildText("扫到了")), new QRPictures.Placement(320, 200, 240)), CameraFile);
        // The variable opened is deliberately a Lua global, because the next chunk has to read it.
        Lua.DoString("""
            scanner.cameraTexture = preview
            opened = scanner:Open(function(ok, text) note(tostring(ok) .. ' ' .. text) end)
            """, "test");
        Assert.Equal(true, Run("return opened"));
        Assert.Same(preview, scanner.cameraTexture);

        // Frames last 0.25 s, so four make one second. The first result arrives at frame 4, the
        // eight paused frames bring none, and four more after resuming give the second at 4 + 8 +
        // 4 = 16. The eight frames after Close must add no note.
        Engine!.RunFrames(4, 0.25f);
        Run("scanner:Pause(true)");
        Engine.RunFrames(8, 0.25f);
        Run("scanner:Pause(false)");
        Engine.RunFrames(4, 0.25f);
        Run("scanner:Close()");
        Engine.RunFrames(8, 0.25f);

        Assert.Equal(["true 扫到了@4", "true 扫到了@16"], Notes);
        Assert.Null(preview.Texture);
    }
}
