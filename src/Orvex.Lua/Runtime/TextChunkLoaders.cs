using Orvex.Lua.Native;

namespace Orvex.Lua.Runtime;

/// <summary>
/// Replaces the standard loaders (<c>load</c>, <c>loadfile</c>, <c>dofile</c> and the Lua file searcher of
/// <c>package.searchers</c>) by ones that accept text chunks only. Lua does not check precompiled chunks, so a
/// damaged or forged one can crash the process; scripts get the text-only mode the host uses for its own chunks,
/// whatever mode they ask for.
/// </summary>
internal static unsafe class TextChunkLoaders
{
    private const string Source = """
        local rawload, rawloadfile, select, error = load, loadfile, select, error
        load = function(chunk, chunkname, mode, ...)
          if select('#', ...) > 0 then return rawload(chunk, chunkname, 't', ...) end
          return rawload(chunk, chunkname, 't')
        end
        loadfile = function(filename, mode, ...)
          if select('#', ...) > 0 then return rawloadfile(filename, 't', ...) end
          return rawloadfile(filename, 't')
        end
        dofile = function(filename)
          local chunk, message = rawloadfile(filename, 't')
          if not chunk then error(message, 0) end
          return chunk()
        end
        local package = package
        if package and package.searchers and package.searchpath then
          local searchpath = package.searchpath
          package.searchers[2] = function(name)
            local filename, missing = searchpath(name, package.path)
            if not filename then return missing end
            local chunk, message = rawloadfile(filename, 't')
            if not chunk then
              error(("error loading module '%s' from file '%s':\n\t%s"):format(name, filename, message), 0)
            end
            return chunk, filename
          end
        end
        """;

    public static void Install(nint state) => BridgeChunk.Run(state, Source, "=[orvex loaders]", 0, "The text-only loaders");
}
