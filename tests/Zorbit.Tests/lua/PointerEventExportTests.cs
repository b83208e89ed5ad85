/*
 * Exercises the press component as scripts see it, under the Lua global pad. The constructor
 * builds a press scene on the engine the base class started; tests then set callbacks from Lua,
 * press and release through the scene, and compare Notes with the stamp from the @ onwards cut
 * off.
 */
using System.Numerics;
using bricol;
using Orvex;
using Orvex.UI;
using Zorbit.Tests.ListViews;

namespace Zorbit.Tests.Lua;

/// <summary>What scripts reach of the pointer press component, pressed through the engine's input backend.</summary>
public sealed class PointerEventExportTests : LuaModuleTest
{
    readonly PressScene _scene;

    public PointerEventExportTests()
    {
        _scene = new PressScene(Engine!);
        Lua.SetGlobal("pad", _scene.Events);
        ClearLogs();
    }

    [Fact]
    public void The_component_shows_its_two_operations_and_two_callback_fields()
    {
        Assert.Equal("table", Run("return type(bricol.PointerDownUpEvent)"));
        Assert.Equal("function", Run("return type(pad.OnPointerDown)"));
        Assert.Equal("function", Run("return type(pad.OnPointerUp)"));
        // The callback fields read nil until assigned, and an assigned Lua function reads back as
        // a function.
        Assert.Equal("nil nil", Run("return type(pad.mOnDownHandler) .. ' ' .. type(pad.mOnUpHandler)"));
        Assert.Equal("function", Run("pad.mOnUpHandler = function() end\nreturn type(pad.mOnUpHandler)"));
    }

    [Fact]
    public void The_list_view_itself_is_out_of_reach()
    {
        Assert.Equal("nil", Run("return type(bricol.ListView)"));
    }

    [Fact]
    public void Lua_callbacks_hear_the_press_and_the_release_with_the_pointer_record()
    {
        Run("""
            pad.mOnDownHandler = function(e) pressed = e note('down') end
            pad.mOnUpHandler = function(e) released = e note('up') end
            """);

        _scene.Press(150f, 120f);
        _scene.Release();

        Assert.Equal(["down", "up"], Notes.Select(n => n[..n.IndexOf('@')]));
        var pressed = Assert.IsType<PointerEventData>(Run("return pressed"));
        Assert.Equal(new Vector2(150f, 120f), pressed.Position);
        // Press and release hand over the same record object, so a script that keeps it from the
        // press shares it with the release.
        Assert.Same(pressed, Run("return released"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_script_that_replaces_the_release_callback_during_the_press_gets_the_release_there()
    {
        // The release callback is looked up when the release happens, so the one installed during
        // the press replaces "first".
        Run("pad.mOnDownHandler = function() pad.mOnUpHandler = function() note('second') end end\npad.mOnUpHandler = function() note('first') end");

        _scene.Press(150f, 120f);
        _scene.Release();

        Assert.Equal(["second"], Notes.Select(n => n[..n.IndexOf('@')]));
    }

    [Fact]
    public void A_script_can_forward_a_record_itself()
    {
        Lua.SetGlobal("record", new PointerEventData(EventSystem.Current!) { Position = new Vector2(3f, 4f) });
        var heard = new List<Vector2>();
        _scene.Events.mOnUpHandler = e => heard.Add(e.Position);

        // No press callback is set here, so OnPointerDown must pass quietly and the one position
        // heard comes from the release.
        Run("pad:OnPointerDown(record)\npad:OnPointerUp(record)");

        Assert.Equal([new Vector2(3f, 4f)], heard);
    }

    [Fact]
    public void An_error_in_a_Lua_callback_is_reported_and_the_frame_goes_on()
    {
        Run("pad.mOnDownHandler = function() error('boom') end\npad.mOnUpHandler = function() note('up') end");

        _scene.Press(150f, 120f);
        _scene.Release();

        // The error ends up in the log instead of reaching the caller, and the release that
        // follows is still delivered.
        Assert.Contains(Logs, l => l.Type is LogType.Error or LogType.Exception && l.Message.Contains("boom"));
        Assert.Equal(["up"], Notes.Select(n => n[..n.IndexOf('@')]));
    }
}
