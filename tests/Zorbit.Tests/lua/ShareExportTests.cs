/*
 * Drives the Screenshot component from Lua and checks both the sharing and what scripts can see of
 * the class. The constructor registers the share classes and the component's assembly, then puts a
 * Screenshot on an object named Score. The tests find that object from Lua, and the sharing test
 * answers the sheet through ShareSheet.Current and then runs frames to let the share finish.
 */
using Orvex;
using Orvex.Android;

namespace Zorbit.Tests;

/// <summary>A script shares through the Screenshot component it finds on its object, and sees only ShareBtnPress of it.</summary>
public sealed class ShareExportTests : LuaModuleTest
{
    public ShareExportTests()
    {
        // A desktop device standing in for the phone, with the phone's share classes.
        Engine!.JavaClasses.Register(new AndroidIntentClass());
        Engine.JavaClasses.Register(new AndroidUriClass());
        Engine.JavaClasses.Register(new OrvexPlayerClass());
        // The type must be registered before Lua asks for the component by its name, "Screenshot".
        Engine.Types.RegisterAssembly(typeof(Screenshot).Assembly);
        new SceneObject("Score").AddComponent<Screenshot>();
    }

    [Fact]
    public void A_Lua_function_passed_to_ShareBtnPress_is_called_with_1_after_the_share_and_nil_shares_without_a_callback()
    {
        Run("""
            shot = Orvex.SceneObject.Find("Score"):GetComponent("Screenshot")
            shot:ShareBtnPress(function(code) note("shared " .. code) end)
            """);
        RunUntilTheSheetShows();
        ShareSheet.Current!.Pick("Mail");
        // Two seconds of game time for the share to finish and the callback to run, before the
        // second share starts.
        Engine!.RunFrames(20, 0.1f);
        new SceneObject("Other").AddComponent<Screenshot>();
        Run("""Orvex.SceneObject.Find("Other"):GetComponent("Screenshot"):ShareBtnPress(nil)""");
        RunUntilTheSheetShows();
        ShareSheet.Current!.Cancel();
        Engine.RunFrames(20, 0.1f);

        // A note is stored as its text, an @ and the frame number; the frame does not matter here,
        // so it is cut off. Exactly one note shows that the nil share called nothing.
        Assert.Equal("shared 1", Assert.Single(Notes).Split('@')[0]);
        // One picture in Mail comes from the picked share; the cancelled one must not add a
        // second.
        Assert.Single(Directory.GetFiles(Path.Combine(Application.OutboxPath, "Mail"), "*.png"));
    }

    [Theory]
    [InlineData("type(Screenshot)", "table")]
    [InlineData("type(shot.ShareBtnPress)", "function")]
    [InlineData("type(shot.isProcessing)", "nil")]
    [InlineData("type(shot.isFocus)", "nil")]
    [InlineData("type(shot.ShareScreenshot)", "nil")]
    [InlineData("type(shot.OnApplicationFocus)", "nil")]
    public void Lua_sees_the_class_and_only_its_listed_member(string expression, string luaType)
    {
        Run("""shot = Orvex.SceneObject.Find("Score"):GetComponent("Screenshot")""");
        Assert.Equal(luaType, Run($"return {expression}"));
    }

    /// <summary>
    /// The sheet appears some frames after the press, so this steps up to 30 frames of 0.1 s and
    /// stops at the first one that shows it. It fails if none does.
    /// </summary>
    void RunUntilTheSheetShows()
    {
        for (int i = 0; i < 30 && ShareSheet.Current is null; i++)
        {
            Engine!.RunFrames(1, 0.1f);
        }
        Assert.NotNull(ShareSheet.Current);
    }
}
