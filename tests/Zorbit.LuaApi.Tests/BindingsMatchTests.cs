/*
 * Compares the generated API description with a live Lua environment that has the game's bindings
 * installed. One test matches the global names, one evaluates each described static path in Lua,
 * and one checks that the host members behind the description have documentation. A mismatch means
 * that the bindings and the generated files have drifted apart.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.LuaApiWriter.Tests;

/// <summary>What the generated files say against what a Lua environment with the game's bindings really holds.</summary>
public sealed partial class BindingsMatchTests : IDisposable
{
    // The globals of Lua 5.4 with its standard libraries, which luacheck's "lua54" knows already.
    static readonly HashSet<string> s_standard = new(StringComparer.Ordinal)
    {
        "_G", "_VERSION", "assert", "collectgarbage", "coroutine", "debug", "dofile", "error", "getmetatable", "io", "ipairs",
        "load", "loadfile", "math", "next", "os", "package", "pairs", "pcall", "print", "rawequal", "rawget", "rawlen",
        "rawset", "require", "select", "setmetatable", "string", "table", "tonumber", "tostring", "type", "utf8", "warn", "xpcall",
    };

    /// <summary>
    /// xUnit builds the class anew for each test, so a test gets its own Lua environment, which
    /// Dispose releases.
    /// </summary>
    readonly LuaEnvironment _lua = new(ZorbitLuaBindings.Create(new LuaCallerPosition()));
    readonly LuaApi _api = ApiFiles.Describe();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void The_luacheck_globals_are_exactly_the_globals_the_bindings_install()
    {
        // Lua lists its own globals, joined by spaces because the script returns a single string.
        // The standard names are dropped, and the rest is sorted since pairs has no fixed order.
        var installed = ((string)_lua.DoString("local names = {} for k in pairs(_G) do names[#names + 1] = k end return table.concat(names, ' ')", "test")[0]!)
            .Split(' ').Where(n => !s_standard.Contains(n)).Order(StringComparer.Ordinal).ToArray();
        string luacheck = ApiFiles.Generate().Files[ApiFiles.Luacheck];
        // The string table is standard but appears in the file as well, so it is left out here
        // just as it is on the installed side.
        string[] declared = TopLevelGlobal().Matches(luacheck).Select(m => m.Groups[1].Value).Where(n => n != "string").ToArray();

        // The declared names are not sorted first, so this also requires the file to list them in
        // ordinal order.
        Assert.Equal(installed, declared);
        Assert.Equal(installed, _api.Globals);
    }

    [Fact]
    public void Every_static_function_and_enum_value_described_is_there_in_Lua()
    {
        var paths = new List<(string Path, string Type)>();
        foreach (LuaApiType type in _api.Types)
        {
            // Static methods and enum values can be reached by a path alone, whereas instance
            // members would need an object.
            paths.AddRange(type.Members.Where(m => m.IsStatic && m.Kind == LuaApiMemberKind.Method).Select(m => ($"{type.LuaPath}.{m.Name}", "function")));
            paths.AddRange(type.Values.Select(v => ($"{type.LuaPath}.{v.Name}", "number")));
        }
        paths.AddRange(_api.StringMethods.Select(m => ($"string.{m.Name}", "function")));
        // Lua is asked for the type of each path, so an entry that exists but has the wrong type
        // counts as missing too.
        var missing = paths.Where(p => (string?)_lua.DoString($"return type({p.Path})", "test")[0] != p.Type).Select(p => p.Path).ToList();

        // Guards against an empty or shrunken description, with which the check below would pass
        // without testing much.
        Assert.True(paths.Count > 300, $"only {paths.Count} paths were described");
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_member_of_the_shell_and_the_engine_gets_the_summary_of_its_documentation()
    {
        var docs = new XmlDocs();
        var undocumented = new List<string>();
        foreach (LuaApiType type in _api.Types.Where(t => Ours(t.HostType)))
        {
            if (docs.Summary(type.HostType) is null)
            {
                undocumented.Add(type.LuaPath);
            }
            foreach (LuaApiMember member in type.Members)
            {
                // A member with one source is checked by it, and otherwise by the source of each
                // signature; signatures without one are skipped.
                IEnumerable<MemberInfo> sources = member.Source is { } source ? [source] : member.Signatures.Select(s => s.Source).OfType<MemberInfo>();
                // The declaring type is tested again because a member may be inherited from a type
                // in another assembly.
                undocumented.AddRange(sources.Where(s => Ours(s.DeclaringType!) && !CompilerMade(s) && docs.Summary(s) is null)
                    .Select(s => $"{type.LuaPath}.{member.Name} ({s})"));
            }
            undocumented.AddRange(type.Values.Where(v => docs.Summary(v.Source) is null).Select(v => $"{type.LuaPath}.{v.Name}"));
        }

        Assert.Empty(undocumented);
    }

    // What the compiler writes has no comment of its own: a default constructor, a record's positional property.
    static bool CompilerMade(MemberInfo member) => member switch
    {
        ConstructorInfo constructor => constructor.GetParameters().Length == 0,
        PropertyInfo property => property.DeclaringType!.GetMethod("PrintMembers", BindingFlags.NonPublic | BindingFlags.Instance) is not null &&
            property.DeclaringType.GetConstructors().Any(c => c.GetParameters().Any(p => p.Name == property.Name)),
        _ => false,
    };

    /// <summary>
    /// Limits the documentation check to these three assemblies, so types bound from the platform
    /// are not expected to have summaries.
    /// </summary>
    static bool Ours(Type type) => type.Assembly.GetName().Name is "Orvex" or "Orvex.Lua" or "Zorbit";

    /// <summary>
    /// Matches names indented by exactly eight spaces at the start of a line, which leaves out the
    /// deeper nested tables.
    /// </summary>
    [GeneratedRegex(@"^        (\w+) = \{", RegexOptions.Multiline)]
    private static partial Regex TopLevelGlobal();
}
