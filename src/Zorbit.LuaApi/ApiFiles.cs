using Orvex.Lua;
using ZorbitSuite;

namespace Zorbit.LuaApiWriter;

/// <summary>The files generated from the shell's Lua bindings, by path from the repository root, and what each must hold.</summary>
internal static class ApiFiles
{
    /// <summary>The API reference.</summary>
    public const string Reference = "docs/lua-api.md";

    /// <summary>The Lua language server's definitions, which game/Product/.luarc.json points at.</summary>
    public const string Annotations = "editor/zorbit-api.lua";

    /// <summary>The luacheck settings, found by luacheck from the repository root.</summary>
    public const string Luacheck = ".luacheckrc";

    /// <summary>The components a template or scene may name, with the fields each may set.</summary>
    public const string TemplateReference = "docs/template-reference.md";

    /// <summary>The command that regenerates them, as the files and the failing checks name it.</summary>
    public const string Command = "dotnet run --project src/Zorbit.LuaApi";

    /// <summary>Describes the game's bindings, exactly as the shell creates them for its Lua environment.</summary>
    public static LuaApi Describe() => LuaApi.Describe(ZorbitLuaBindings.Create(new LuaCallerPosition()));

    /// <summary>Every generated file's content, with the number of entries the reference holds.</summary>
    public static (IReadOnlyDictionary<string, string> Files, int Entries) Generate()
    {
        LuaApi api = Describe();
        var xmlDocs = new XmlDocs();
        var summaries = new Summaries(xmlDocs);
        var reference = new ReferenceWriter(api, summaries);
        var files = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [Reference] = reference.Write(),
            [Annotations] = new AnnotationWriter(api, summaries).Write(),
            [Luacheck] = new LuacheckWriter(api).Write(),
            [TemplateReference] = new TemplateReferenceWriter(xmlDocs).Write(),
        };
        return (files, reference.Entries);
    }

    /// <summary>The generated files whose copy under <paramref name="root"/> is missing or differs.</summary>
    public static IReadOnlyList<string> Stale(string root, IReadOnlyDictionary<string, string> files) =>
        files.Where(f =>
            {
                string path = Path.Combine(root, f.Key);
                return !File.Exists(path) || File.ReadAllText(path).ReplaceLineEndings("\n") != f.Value;
            })
            .Select(f => f.Key)
            .ToArray();

    /// <summary>The repository root: the nearest folder at or above <paramref name="start"/> holding Zorbit.slnx.</summary>
    public static string FindRoot(string start) => TryFindRoot(start)
        ?? throw new DirectoryNotFoundException($"No folder at or above '{start}' holds Zorbit.slnx; run the command inside the repository.");

    /// <summary>The repository root at or above <paramref name="start"/>, or null outside the repository.</summary>
    public static string? TryFindRoot(string start)
    {
        for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        return null;
    }
}
