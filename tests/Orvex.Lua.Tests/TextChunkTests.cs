/*
 * Checks that Lua chunks load only as text: a precompiled chunk is refused through each loading
 * function tried here, while text still loads with its name and environment. The constructor lets
 * Lua write a dumped function to a temporary file and puts its path into the global binaryFile,
 * which the file-based rows use. Disposing a test deletes that file and then closes the
 * environment.
 */
namespace Orvex.Lua.Tests;

/// <summary>
/// IDisposable is named again so that the explicit Dispose below takes over the interface.
/// LuaTest.Dispose is not virtual, so without this a call through IDisposable would go to the base
/// method and leave the file behind.
/// </summary>
public sealed class TextChunkTests : LuaTest, IDisposable
{
    /// <summary>
    /// The new Guid gives each test case its own file, so cases that run at the same time do not
    /// write over or delete each other's.
    /// </summary>
    private readonly string _binary = Path.Combine(Path.GetTempPath(), $"orvex-chunk-{Guid.NewGuid():N}.lua");

    public TextChunkTests()
    {
        Lua.SetGlobal("binaryFile", _binary);
        Lua.DoString("""
            local f = io.open(binaryFile, 'wb')
            f:write(string.dump(function() return 42 end))
            f:close()
            """, "setup");
    }

    /// <summary>
    /// The rows cover a string, explicit modes 'b' and 'bt', a reader function that delivers the
    /// dump in one piece, files, and the package searcher that looks along package.path.
    /// </summary>
    [Theory]
    [InlineData("return load(string.dump(function() return 1 end))")]
    [InlineData("return load(string.dump(function() return 1 end), 'dumped', 'b')")]
    [InlineData("return load(string.dump(function() return 1 end), 'dumped', 'bt', {})")]
    [InlineData("local s = string.dump(function() return 1 end) local done return load(function() if done then return nil end done = true return s end)")]
    [InlineData("return loadfile(binaryFile)")]
    [InlineData("return loadfile(binaryFile, 'b', {})")]
    [InlineData("return pcall(dofile, binaryFile)")]
    [InlineData("package.path = binaryFile:gsub('%.lua$', '') .. '.lua' return pcall(package.searchers[2], 'anything')")]
    public void A_precompiled_chunk_is_refused_with_a_Lua_error_wherever_it_is_loaded(string chunk)
    {
        object?[] results = Lua.DoString(chunk, "test");
        // load and loadfile report failure as nil and a message, pcall as false and a message.
        // Both forms are accepted, and in both the message is the second result.
        Assert.True(results[0] is null or false, $"loaded: {string.Join(", ", results)}");
        Assert.Contains("attempt to load a binary chunk", results[1] as string);
    }

    [Fact]
    public void Mutated_dumps_never_run()
    {
        // Each round adds i modulo 256 to one byte at a position that moves with i. In rounds 256,
        // 512 and 768 the sum leaves the byte as it was, so the intact dump is tried as well. The
        // chunks are loaded and counted but not called.
        object?[] results = Lua.DoString("""
            local dump = string.dump(function(a, b) local t = {} for i = 1, 10 do t[i] = a * i + b end return t end)
            local loaded = 0
            for i = 1, 1000 do
              local at = (i * 7919) % #dump + 1
              local mutated = dump:sub(1, at - 1) .. string.char((dump:byte(at) + i) % 256) .. dump:sub(at + 1)
              if load(mutated) then loaded = loaded + 1 end
            end
            return loaded
            """, "fuzz");
        Assert.Equal(0L, results[0]);
    }

    /// <summary>
    /// In the third row the environment is an explicit nil, which must differ from one left out:
    /// looking up x then fails, pcall gives false and the result is 1. In the last row the reader
    /// ends the chunk by returning parts[3], which is nil.
    /// </summary>
    [Theory]
    [InlineData("return load('return 1 + 1')()", 2L)]
    [InlineData("return load('return x', 'env', 't', { x = 5 })()", 5L)]
    [InlineData("local f = load('return x', 'env', 'bt', nil) return pcall(f) and 0 or 1", 1L)]
    [InlineData("local parts, i = { 'return ', '7' }, 0 return load(function() i = i + 1 return parts[i] end)()", 7L)]
    public void Text_chunks_load_as_before_with_name_and_environment(string chunk, long expected)
    {
        Assert.Equal(expected, Lua.DoString(chunk, "test")[0]);
    }

    [Fact]
    public void Text_files_still_load_and_run()
    {
        string text = _binary + ".txt";
        // Both calls pass no arguments, so "..." is nil and the chunk returns 'file'.
        File.WriteAllText(text, "return ...  or 'file'");
        try
        {
            Lua.SetGlobal("textFile", text);
            Assert.Equal(new object?[] { "file", "file" }, Lua.DoString("return loadfile(textFile)(), dofile(textFile)", "test"));
        }
        finally
        {
            File.Delete(text);
        }
    }

    void IDisposable.Dispose()
    {
        File.Delete(_binary);
        // This calls the public method inherited from LuaTest, not itself: an explicit interface
        // method cannot be called by its simple name.
        Dispose();
    }
}
