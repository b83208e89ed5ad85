/*
 * Runs Lua snippets against Zorbit.ZAsync, Zorbit.ZTool and the extension methods to fix which
 * members scripts can reach and how values cross between Lua and C#. The reachability tests ask
 * Lua for the type of each listed name. The chain tests start step chains, advance the engine by
 * frames of 0.1 s and compare Notes, where each entry is the text, an @ and the frame it was
 * written in. The others compare returned values, with Lua integers arriving as long and floats as
 * double.
 */
using Orvex;

namespace Zorbit.Tests;

/// <summary>What scripts reach of the step chains and the tool functions.</summary>
public sealed class ToolExportTests : LuaModuleTest
{
    /// <summary>
    /// These are looked up on a chain object, so the test calls ZAsync.Start() for each name,
    /// whereas the ZTool names below are looked up on the class.
    /// </summary>
    static readonly string[] ChainMembers =
    [
        "WaitFinish", "Then", "Until", "When", "Thread", "Rovant", "WaitForFrames", "WaitForSeconds", "WaitForEndOfFrame",
    ];

    static readonly string[] ToolMembers =
    [
        "IsWifi", "GetNearestPower2", "CheckPow2", "ResetLocalTransform", "GetGCD", "FindType", "DestroySceneObjectChildren",
        "GetWaveRandomNumberInt", "GetWaveRandomNumber", "ParseMinMaxNumber", "IsBetweenWave", "IsContains", "FindShader",
        "StructToBytes", "MakeDword", "LoWord", "HiWord", "FormatToAssetUrl", "MakeLong", "HiInt", "LowInt",
        "HumanizeTimeString", "GetUtcDay", "GetDeltaMinutes", "GetDeltaHours", "GetDeltaDay", "GetDateTimeByUtcMilliseconds",
        "GetDateTimeByUtcSeconds", "GetUtcMilliseconds", "GetUtcSeconds", "HumanizeNumber", "Match", "Format", "FormatArgs",
        "SetLayer", "DFSFindObject", "GetSceneObject", "SetChild", "ResetTransform", "GetRootPathName", "MD5_Stream",
        "MD5_File", "MD5_bytes", "MD5_16bit", "IntLerp", "CopyTransformToTarget", "HasWriteAccessToFolder",
        "SetStaticRecursively", "GetNormalizedAngle", "ToTitleCase", "ToSentenceCase", "Probability", "GetSmartNpcPoints",
        "GetParallelPoints", "LineIntersectionPoint", "IsNumber", "GetRelativePositionOfEllipse", "Angle", "NumberFormatTo3",
        "GetIpAddressFromIpHostEntry", "GetIpAddress", "GetAllChild",
    ];

    [Fact]
    public void Every_listed_member_is_reachable()
    {
        foreach (string member in ChainMembers)
        {
            // The member name is the failure message, since a bare true or false would not tell
            // which name in the loop is missing.
            Assert.True("function" == (string?)Run($"return type(Zorbit.ZAsync.Start().{member})"), member);
        }
        Assert.Equal("function", Run("return type(Zorbit.ZAsync.Start)"));
        Assert.Equal("function", Run("return type(Zorbit.ZAsync._Thread)"));
        Assert.Equal("function", Run("return type(Zorbit.ZAsync.AddMainThreadCall)"));
        // A chain counts as unfinished right after Start, even with no steps added.
        Assert.Equal(false, Run("return Zorbit.ZAsync.Start().IsFinished"));
        foreach (string member in ToolMembers)
        {
            Assert.True("function" == (string?)Run($"return type(Zorbit.ZTool.{member})"), member);
        }
    }

    [Theory]
    [InlineData("Zorbit.ZTool.CacheShaders")]
    [InlineData("Zorbit.ZTool.RandomRange")]
    [InlineData("Zorbit.ZAsync.Next")]
    [InlineData("Zorbit.ZAsync.WaitNext")]
    [InlineData("Zorbit.CRovantState.New")]
    [InlineData("Zorbit.ZAsyncManager")]
    public void Members_outside_the_export_list_are_out_of_reach(string member) => AssertOutOfReach(member);

    [Fact]
    public void A_chain_written_in_Lua_tells_its_step_shapes_apart_by_their_parameters()
    {
        // The Lua functions differ just in their parameters: none means the chain goes on by
        // itself, next means it waits for that call, and next with kill lets the step end the
        // chain.
        Lua.DoString("""
            local ZAsync = Zorbit.ZAsync
            chain = ZAsync.Start(function() note("plain") end)
              :WaitForFrames(2)
              :Then(function(next) note("with next") next() end)
              :Then(function(next, kill) note("with kill") kill() end)
              :Then(function() note("never") end)
            """, "test");

        Engine!.RunFrames(4, 0.1f);

        // The first step runs at once, in frame 0. Two waited frames lead to frame 2, where next()
        // hands over to the following step within the same frame. kill() then logs its error and
        // the last step never notes anything.
        Assert.Equal(["plain@0", "with next@2", "with kill@2"], Notes);
        Assert.Equal(["TODO: kill!"], Errors);
    }

    [Fact]
    public void Conditions_seconds_and_frame_tasks_from_Lua_wait_as_they_do_in_the_host()
    {
        Lua.DoString("""
            local ZAsync = Zorbit.ZAsync
            local ready = false
            local first = ZAsync.Start():WaitForSeconds(0.25):Then(function() ready = true note("seconds") end)
            ZAsync.Start():When(function() return ready end, 5):Then(function() note("condition") end)
            ZAsync.Start():Until(function() return false end, 0.2):Then(function() note("timed out") end)
            ZAsync.Start():Rovant(first:WaitFinish()):Then(function() note("after the chain") end)
            ZAsync.Start():WaitForEndOfFrame():Then(function() note("end of frame") end)
            ZAsync.AddMainThreadCall(function() note("main thread") end)
            """, "test");

        Engine!.RunFrames(4, 0.1f);

        // With frames of 0.1 s, the 0.25 s wait is first exceeded at frame 3 (0.3 s). That step
        // sets ready, so the When chain goes on in the same frame, as does the chain waiting for
        // first to finish. The Until condition stays false, yet its chain also continues once the
        // 0.2 s timeout has passed.
        Assert.Equal(["main thread@1", "end of frame@1", "seconds@3", "condition@3", "timed out@3", "after the chain@3"], Notes);
        // The single error belongs to the timed-out Until, which reports under the name of When.
        // The 5 s When met its condition in time and logs nothing.
        Assert.StartsWith("[ERROR][ZAsync:When]A WHEN Timeout!!!", Assert.Single(Errors));
    }

    [Fact]
    public void A_Lua_function_on_a_worker_thread_is_refused_and_the_refusal_is_reported_on_the_frame_thread()
    {
        Lua.DoString("""
            Zorbit.ZAsync.Start():Thread(function(next) next() end):Then(function() note("went on") end)
            """, "test");

        // The worker runs in real time, so frames alone are not enough: each turn also sleeps 5
        // ms, giving the worker about 2.5 s at least before the test gives up.
        for (int i = 0; i < 500 && !Logs.Any(l => l.Message.Contains("Lua can only be entered on its own thread")); i++)
        {
            Engine!.RunFrames(1, 0.1f);
            Thread.Sleep(5);
        }

        Logged report = Assert.Single(Logs, l => l.Message.Contains("Lua can only be entered on its own thread"));
        // The frames are stepped on the test's own thread, so an equal thread id shows that the
        // error was passed back from the worker before it was logged.
        Assert.Equal(Environment.CurrentManagedThreadId, report.ThreadId);
        // The refused step never calls next, so the step after it must not run.
        Assert.Empty(Notes);
    }

    [Fact]
    public void Tool_functions_answer_Lua_with_values_it_can_use()
    {
        object?[] results = Lua.DoString("""
            local ZTool = Zorbit.ZTool
            local range = ZTool.ParseMinMaxNumber("3~5")
            local ok, point = ZTool.LineIntersectionPoint(Orvex.Vector2.New(0, 0), Orvex.Vector2.New(1, 1),
              Orvex.Vector2.New(0, 4), Orvex.Vector2.New(1, 3))
            local date = ZTool.GetDateTimeByUtcSeconds(1.5, 1)
            local groups = ZTool.Match("level-12", "([a-z]+)-([0-9]+)")
            return ZTool.Format("{0}-{1}", "a", 2), range.From, range.To, ok, point.x, point.y,
              date, ZTool.GetUtcSeconds(date), ZTool.FindType("Zorbit.ZAsync"), ZTool.FindType("No.Such"),
              #ZTool.StructToBytes(7), ZTool.MD5_16bit("abc"), ZTool.HumanizeNumber(2500000), ZTool.IsBetweenWave("3~5", 4),
              ZTool.MakeLong(1, 2), groups[1], groups[2]
            """, "test");

        // Some values need working out. The lines y = x and y = 4 - x meet at (2, 2), beyond the
        // given points, so they count as endless. 1.5 s with an offset of 1 hour is 3601.5 s, and
        // the date itself reaches Lua as 3601500 milliseconds. A Lua integer takes 8 bytes.
        // MakeLong(1, 2) puts the first number in the high half: 4294967296 + 2. The type that is
        // not found comes back as nil.
        Assert.Equal(new object?[]
        {
            "a-2", 3.0, 5.0, true, 2.0, 2.0, 3601500.0, 3601.5, "Zorbit.ZAsync", null, 8L, "80C6B3FDA8E3DFC0", "2百万", true,
            4294967298L, "level", "12",
        }, results);
    }

    [Fact]
    public void Scene_helpers_take_and_give_scene_objects_and_nodes()
    {
        object?[] results = Lua.DoString("""
            local ZTool = Zorbit.ZTool
            local root = Orvex.SceneObject.New("root")
            local a = Orvex.SceneObject.New("a", root.Node)
            Orvex.SceneObject.New("b", a.Node)
            local all = ZTool.GetAllChild(root)
            local names = {}
            for i, o in ipairs(all) do names[i] = o.Name end
            ZTool.SetChild(Orvex.SceneObject.New("c"), a)
            return table.concat(names, ","), ZTool.DFSFindObject(root.Node, "b").Name, ZTool.GetRootPathName(ZTool.GetSceneObject("c", root.Node).Node)
            """, "test");

        // The list starts with the root itself and goes down to b; c is missing because it joins a
        // after the names are taken. The path is written from the object upwards, so c under a
        // under root gives "/c/a/root".
        Assert.Equal(new object?[] { "root,a,b", "b", "/c/a/root" }, results);
    }

    [Fact]
    public void A_written_address_comes_back_to_Lua_as_text_at_once()
    {
        Lua.DoString("Zorbit.ZTool.GetIpAddress('10.0.0.8', function(address) note(address) end)", "test");

        // No frame is run here: the note carries frame 0 because the callback comes before
        // GetIpAddress returns to the script.
        Assert.Equal(["10.0.0.8@0"], Notes);
    }

    [Fact]
    public void The_extensions_are_methods_of_the_values_they_take_first()
    {
        // Strings, nodes and vectors take the extensions with the colon syntax, the value before
        // the colon being the first argument. The node has no parent, so setting the world x and
        // the local y does not disturb either, and rectTransform() gives nil on a plain node.
        object?[] results = Lua.DoString("""
            local node = Orvex.SceneObject.New("n").Node
            node:SetPositionX(3)
            node:SetLocalPositionY(4)
            local v = Orvex.Vector3.New(1, 2, 3):ToVector2()
            return ("12"):ToInt32(), ("2.5"):ToFloat(), (""):ToInt64(), ("7"):ToByte(), node:GetPositionX(), node:GetLocalPositionY(),
              node:IsActive(), node:rectTransform(), v.x, v.y
            """, "test");

        Assert.Equal(new object?[] { 12L, 2.5, 0L, 7L, 3.0, 4.0, true, null, 1.0, 2.0 }, results);
    }

    /// <summary>
    /// Halves go to the nearest even number, so 2.5 becomes 2 and 3.5 becomes 4. The same
    /// conversions are called both as methods and through the class, where nil is accepted and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData("local n = 2.5; return n:ToInt32()", 2L)]
    [InlineData("return (3.5):ToInt32()", 4L)]
    [InlineData("return (-7):ToInt32()", -7L)]
    [InlineData("return (true):ToInt32()", 1L)]
    [InlineData("return Zorbit.ZorbitExtensions.ToInt32(2.5)", 2L)]
    [InlineData("return Zorbit.ZorbitExtensions.ToInt32('12')", 12L)]
    [InlineData("return Zorbit.ZorbitExtensions.ToInt32('')", 0L)]
    [InlineData("return Zorbit.ZorbitExtensions.ToInt32(nil)", 0L)]
    [InlineData("return Zorbit.ZorbitExtensions.ToFloat('2.5')", 2.5)]
    [InlineData("return Zorbit.ZorbitExtensions.ToByte('7')", 7L)]
    [InlineData("local node = Orvex.SceneObject.New('n').Node; Zorbit.ZorbitExtensions.SetPositionX(node, 3); return Zorbit.ZorbitExtensions.GetPositionX(node)", 3.0)]
    [InlineData("return Zorbit.ZorbitExtensions.ToVector2(Orvex.Vector3.New(1, 2, 3)).y", 2.0)]
    public void The_extensions_class_and_the_number_methods_are_reachable(string chunk, object expected) =>
        Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// 2^40 is 1099511627776, far above the int limit of 2147483647. The last two rows guard Lua's
    /// usual behaviour: giving numbers and booleans methods must not turn the plain reading of
    /// other fields into a silent nil.
    /// </summary>
    [Theory]
    [InlineData("return (2^40):ToInt32()", "too large")]
    [InlineData("return ('x'):ToInt32()", "'x'")]
    [InlineData("local n = 3; return n.foo", "attempt to index a number value (field 'foo')")]
    [InlineData("return (true).ToFloat", "attempt to index a boolean value (field 'ToFloat')")]
    public void Conversions_that_cannot_be_made_and_other_fields_of_numbers_are_errors(string chunk, string message)
    {
        // pcall catches the error inside Lua and returns false and the message, so the test can
        // read both as ordinary results.
        object?[] result = Lua.DoString($"return pcall(function() {chunk} end)", "test");

        Assert.Equal(false, result[0]);
        Assert.Contains(message, (string)result[1]!);
    }
}
