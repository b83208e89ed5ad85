using System.Collections;
using Orvex;
using Orvex.Lua;
using ZorbitSuite;

/// <summary>
/// This game's entry. After the modules have started it imports the "Game" script, runs it once more and keeps
/// the table that second run returned (the game table), then calls the table's "Start" with the table and the
/// entry. Every frame it advances <see cref="TimerHelper"/> by the frame's time step, then calls the table's
/// "Update", then, in a frame in which the back key (escape) went down, its "OnBackKey"; each with the table.
/// A function the table lacks is skipped.
/// </summary>
public partial class Game : ZSGame
{
    LuaTable? _luaTable;

    /// <summary>Nothing to prepare before the modules start: finishes at once.</summary>
    public override IEnumerator OnBeforeInit()
    {
        yield break;
    }

    /// <summary>One frame after the modules, starts the ads, makes the game table and calls its "Start".</summary>
    public override IEnumerator OnGameStart()
    {
        yield return null;
        StartAds();
        LuaModule module = LuaModule!;
        // The import fills the cache, so a script's require("Game") gets that first run; the game table is a fresh run.
        module.Import("Game");
        _luaTable = module.CallScript("Game") as LuaTable;
        if (_luaTable is not null)
        {
            LuaBehaivourExtensions.CallFunc(_luaTable, "Start", _luaTable, this);
        }
    }

    /// <summary>The ad facade's start; the ads module provides it.</summary>
    partial void StartAds();

    /// <summary>Readies the timer wheel on the entry's first frame.</summary>
    protected override void Start() => TimerHelper.init();

    /// <summary>Advances the timers, then forwards the frame and a back-key press to the game table.</summary>
    protected override void Update()
    {
        TimerHelper.tick(Time.DeltaTime);
        if (_luaTable is null)
        {
            return;
        }
        LuaBehaivourExtensions.CallFunc(_luaTable, "Update", _luaTable);
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            LuaBehaivourExtensions.CallFunc(_luaTable, "OnBackKey", _luaTable);
        }
    }
}
