/*
 * Boots the game entry on a simulated engine and checks the order in which modules, the Lua `Game`
 * table, timers and the back key run. A test first writes its Lua scripts, then creates the entry,
 * then steps frames by hand. Scripts and the C# stub module add to one `Notes` list, where each
 * text ends in `@` and the frame it was written in, so a list comparison checks order and timing
 * together. In a plain start, `Init` runs in frame 2, `Game` loads and starts in frame 3, and its
 * first `Update` comes in frame 4.
 */
using System.Collections;
using Orvex;
using ZorbitSuite;

namespace Zorbit.Tests;

public sealed class GameEntryTests : LuaModuleTest
{
    const string InitScript = "note('Init')";

    // Each run of the script makes a new table that knows its run; Start also reports what require gives.
    const string CountingGame = """
        runs = (runs or 0) + 1
        note('Game run ' .. runs)
        local Game = { run = runs }
        function Game:Start(entry)
          note('Start run ' .. self.run .. ', require gives run ' .. require('Game').run .. ', entry ' .. tostring(entry ~= nil))
        end
        function Game:Update() note('Update ' .. self.run) end
        function Game:OnBackKey() note('OnBackKey ' .. self.run) end
        return Game
        """;

    /// <summary>A module whose start takes some frames.</summary>
    sealed class SlowModule(List<string> notes, int frames) : IModuleInitable
    {
        public double InitProgress => 0;

        /// <summary>
        /// An iterator, so nothing is noted until the engine first advances it. Each `yield return
        /// null` holds the start-up for one frame: with `frames` = 2, a start in frame 2 ends in
        /// frame 4.
        /// </summary>
        public IEnumerator Init()
        {
            notes.Add($"slow start@{Time.FrameCount}");
            for (int i = 0; i < frames; i++)
            {
                yield return null;
            }
            notes.Add($"slow end@{Time.FrameCount}");
        }
    }

    /// <summary>The game's entry with a slow module after the Lua module.</summary>
    sealed class GameWithSlowModule : Game
    {
        /// <summary>
        /// Static because `AddComponent` creates the component and leaves no way to pass a
        /// constructor argument. It must be set before the component is added, as the module list
        /// is built during that call.
        /// </summary>
        public static List<string>? Notes;

        /// <summary>
        /// The slow module goes last, so it can begin only once the Lua module is done.
        /// </summary>
        public override List<IModuleInitable> CreateModules() => [.. base.CreateModules(), new SlowModule(Notes!, 2)];
    }

    Game CreateEntry() => new SceneObject("Entry").AddComponent<Game>();

    [Fact]
    public void The_entry_starts_the_Lua_module_then_keeps_the_second_run_of_Game_as_the_game_table()
    {
        WriteScript("Init", InitScript);
        WriteScript("Game", CountingGame);

        Game entry = CreateEntry();

        Assert.Same(entry, ZSGame.Instance);
        Assert.Same(LuaModule.Instance, entry.LuaModule);
        // Only `Game` was added by hand, so finding an `AppEngine` on the same object shows that
        // creating the entry also brings its host.
        AppEngine host = entry.GetComponent<AppEngine>()!;
        Assert.Same(host, AppEngine.EngineInstance);
        Assert.Same(entry, host.AppEntry);
        Assert.Equal([LuaModule.Instance], host.GameModules);
        Assert.Same(Scenes.Persistent, entry.SceneObject.Scene);

        // Stopping after frame 2 catches the state in between: the Lua module is ready, but the
        // host is not, as `Game` has yet to load.
        Engine!.RunFrames(2, 0.02f);
        Assert.False(host.IsInited);
        Assert.True(LuaModule.Instance.IsInited);
        Engine.RunFrames(3, 0.02f);

        Assert.True(host.IsInited);
        // The script runs twice in frame 3. `require` keeps the table of run 1, while the host
        // starts and updates the table of run 2, so state set through `require('Game')` lands on
        // another table than `self`.
        Assert.Equal([
            "Init@2",
            "Game run 1@3",
            "Game run 2@3",
            "Start run 2, require gives run 1, entry true@3",
            "Update 2@4",
            "Update 2@5",
        ], Notes);
    }

    [Fact]
    public void Each_module_waits_for_the_one_before_and_the_game_waits_for_all()
    {
        WriteScript("Init", InitScript);
        WriteScript("Game", CountingGame);
        GameWithSlowModule.Notes = Notes;

        new SceneObject("Entry").AddComponent<GameWithSlowModule>();
        Engine!.RunFrames(6, 0.02f);

        // The slow module starts in the frame the Lua module finishes, 2, and ends in 4; `Game`
        // loads in 5. `Take(5)` leaves out the `Start` note that follows.
        Assert.Equal(["Init@2", "slow start@2", "slow end@4", "Game run 1@5", "Game run 2@5"], Notes.Take(5));
        Assert.Equal("Update 2@6", Notes[^1]);
    }

    [Fact]
    public void The_back_key_reaches_the_game_table_once_per_press_after_Update_and_not_before_the_table_exists()
    {
        WriteScript("Init", InitScript);
        WriteScript("Game", CountingGame);
        CreateEntry();

        // This press falls in frame 1, before `Game` loads in frame 3, and must leave no note
        // later.
        Engine!.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(3, 0.02f);
        // Held through frames 5 to 7, yet only frame 5 may give an `OnBackKey`. The release before
        // frame 8 lets the press in frame 9 count as a new one.
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(3, 0.02f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);

        Assert.Equal(["Update 2@4", "Update 2@5", "OnBackKey 2@5", "Update 2@6", "Update 2@7", "Update 2@8", "Update 2@9", "OnBackKey 2@9"],
            Notes.Where(n => n.StartsWith("Update") || n.StartsWith("OnBackKey")));
    }

    [Fact]
    public void Timers_tick_from_the_entry_s_first_frame_and_before_the_game_table_s_Update()
    {
        WriteScript("Init", "ZorbitSuite.TimerHelper.add(0, function() note('timer from Init') end)");
        WriteScript("Game", """
            local Game = {}
            function Game:Start() ZorbitSuite.TimerHelper.add(0, function() note('timer from Start') end) end
            function Game:Update() note('Update') end
            return Game
            """);
        CreateEntry();

        Engine!.RunFrames(4, 0.05f);

        // A timer with delay 0 fires in the frame after it was added: from `Init` in 2 to 3, from
        // `Start` in 3 to 4, where it precedes the first `Update`.
        Assert.Equal(["timer from Init@3", "timer from Start@4", "Update@4"], Notes);
    }

    [Theory]
    [InlineData("return 42")]
    [InlineData("return")]
    [InlineData("return {}")]
    public void A_Game_script_without_a_table_or_without_functions_costs_no_errors(string script)
    {
        WriteScript("Init", InitScript);
        WriteScript("Game", script);
        CreateEntry();

        Engine!.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(3, 0.02f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);
        // The earlier press came before the script was loaded; this one, in frame 5, reaches the
        // host after start-up, when `OnBackKey` would be looked up.
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(2, 0.02f);

        Assert.True(AppEngine.EngineInstance!.IsInited);
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void An_error_in_Update_is_reported_skips_that_frame_s_back_key_and_the_next_frame_goes_on()
    {
        WriteScript("Init", InitScript);
        WriteScript("Game", """
            local Game = { frames = 0 }
            function Game:Update()
              self.frames = self.frames + 1
              if self.frames == 2 then error('update broke') end
              note('Update ' .. self.frames)
            end
            function Game:OnBackKey() note('OnBackKey ' .. self.frames) end
            return Game
            """);
        CreateEntry();
        Engine!.RunFrames(4, 0.02f);

        // Pressed after four frames so that the key falls in frame 5, the same frame as the second
        // `Update`, which throws.
        Engine.Input.PressKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);
        Engine.Input.ReleaseKey(KeyCode.Escape);
        Engine.RunFrames(1, 0.02f);

        // The counter rises before the error, so frame 6 notes 3, not 2. No `OnBackKey` appears
        // for frame 5.
        Assert.Equal(["Init@2", "Update 1@4", "Update 3@6"], Notes);
        // The 4 is the line of the `error` call within the script text, so adding or removing
        // script lines above it changes the expected message.
        Assert.Contains(Logs, l => l.Type == LogType.Exception && l.Message.Contains("Game:4: update broke"));
    }

    [Fact]
    public void A_missing_Game_script_ends_the_start_up_with_the_assertion()
    {
        WriteScript("Init", InitScript);
        CreateEntry();

        // Four frames go past frame 3, where `Game` would have loaded and started.
        Engine!.RunFrames(4, 0.02f);

        Assert.False(AppEngine.EngineInstance!.IsInited);
        Assert.Contains(Errors, e => e.StartsWith("[ERROR]Assert Failed! Not exist Lua: Game", StringComparison.Ordinal));
    }
}
