using Zorbit.LuaApiWriter;

// Writes the reference, the annotations and the luacheck settings from the shell's Lua bindings; with --check
// it only says which committed copies are stale, and fails when any is.
bool check = args.Contains("--check");
string[] unknown = args.Where(a => a != "--check").ToArray();
if (unknown.Length > 0)
{
    Console.Error.WriteLine($"Unknown argument '{unknown[0]}'. Usage: {ApiFiles.Command} [-- --check]");
    return 2;
}
string root = ApiFiles.FindRoot(Environment.CurrentDirectory);
(IReadOnlyDictionary<string, string> files, int entries) = ApiFiles.Generate();
IReadOnlyList<string> stale = ApiFiles.Stale(root, files);
if (check)
{
    foreach (string path in stale)
    {
        Console.Error.WriteLine($"{path} is stale: run {ApiFiles.Command}");
    }
    return stale.Count == 0 ? 0 : 1;
}
foreach (string path in stale)
{
    string full = Path.Combine(root, path);
    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
    File.WriteAllText(full, files[path]);
    Console.WriteLine($"Wrote {path}");
}
Console.WriteLine($"The Lua API reference holds {entries} entries; {files.Count - stale.Count} of {files.Count} files were up to date.");
return 0;
