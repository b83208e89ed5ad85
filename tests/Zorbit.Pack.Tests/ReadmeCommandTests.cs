/*
 * Runs the built packer in a process of its own and inspects the APK it leaves. RepositoryRoot
 * finds the checkout, ReadmeArguments takes the command line out of README.md, WithOutput points
 * that command at another output folder and RunPacker starts the process and collects its exit
 * code and text. One test unpacks a script from the APK and compares it with its source; the other
 * packs a copy of the sample and compares the whole APK with one packed from the repository.
 * Outputs go below _temp.
 */
using System.Diagnostics;
using System.IO.Compression;

namespace Zorbit.Pack.Tests;

/// <summary>The pack command of the README works as written: on the sample product, and on a copy of it outside the repository with its fonts in its own node_modules.</summary>
public sealed class ReadmeCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has a folder of its
    /// own, and Dispose removes it afterwards.
    /// </summary>
    readonly string _temp = Directory.CreateTempSubdirectory("zorbit-readme-").FullName;

    static string RepositoryRoot()
    {
        // Parent is null at the root of the drive, which ends the climb and leads to the
        // exception.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("The repository root (Zorbit.slnx) was not found above the test assembly.");
    }

    /// <summary>The arguments after "--" of the README's line that runs the packer.</summary>
    static string[] ReadmeArguments(string root)
    {
        const string Command = "dotnet run --project src/Zorbit.Pack -- ";
        // Single makes the test fail when the README has no such line, and also when it has two.
        string line = File.ReadLines(Path.Combine(root, "README.md")).Select(static l => l.Trim()).Single(static l => l.StartsWith(Command, StringComparison.Ordinal));
        // The split is on spaces alone and knows nothing of quotes, so no argument in the README's
        // line may contain a space.
        return line[Command.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>Runs the built packer as its own process in <paramref name="workingFolder"/>, as the README's command does after building.</summary>
    static (int Code, string Output, string Errors) RunPacker(string workingFolder, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = workingFolder, RedirectStandardOutput = true, RedirectStandardError = true };
        // The packer's assembly is expected beside the test assembly, so nothing is built here.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorbit.Pack.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        // Both pipes must be drained at once. If standard output were read to its end first, a
        // packer that filled the error pipe would block, and both processes would wait for each
        // other.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    /// <summary>The README's arguments with the output folder moved out of the repository.</summary>
    static string[] WithOutput(string[] args, string output)
    {
        int at = Array.IndexOf(args, "--out");
        Assert.True(at >= 0 && at + 1 < args.Length, "The README's pack command names no --out folder.");
        // Only the value after --out is replaced. With "--out" at index 2, items 0 to 2 are kept,
        // the new folder takes index 3, and the rest follows from index 4.
        return [.. args[..(at + 1)], output, .. args[(at + 2)..]];
    }

    [Fact]
    public void The_readme_command_packs_the_sample_product_with_its_scripts_scrambled_as_its_settings_say()
    {
        string root = RepositoryRoot();
        string output = Path.Combine(_temp, "android");

        (int code, string stdout, string stderr) = RunPacker(root, WithOutput(ReadmeArguments(root), output));

        Assert.True(code == 0, stderr);
        Assert.Contains("Packed ", stdout);
        using ZipArchive package = ZipFile.OpenRead(Path.Combine(output, "base.apk"));
        byte[] shipped = Read(package, "assets/Lua/Game.lua.bytes");
        byte[] written = File.ReadAllBytes(Path.Combine(root, "game/Product/Lua/Game.lua"));
        // The two checks belong together: this one shows that the script was changed on its way
        // into the package, the next that decrypting gives back the exact source bytes.
        Assert.NotEqual(written, shipped);
        Assert.Equal(written, TextEncrypt.Decrypt(shipped));
    }

    [Fact]
    public void A_product_outside_the_repository_with_its_own_node_modules_packs_alike()
    {
        string root = RepositoryRoot();
        string product = Path.Combine(_temp, "Product");
        Copy(Path.Combine(root, "game", "Product"), product);
        // Only the font file the sample uses, with its package file, as npm would install it into the product.
        string package = Path.Combine("node_modules", "@expo-google-fonts", "inter");
        File.Copy(Path.Combine(root, "game", package, "package.json"), Put(Path.Combine(product, package, "package.json")));
        File.Copy(Path.Combine(root, "game", package, "400Regular", "Inter_400Regular.ttf"), Put(Path.Combine(product, package, "400Regular", "Inter_400Regular.ttf")));

        (int code, _, string stderr) = RunPacker(_temp, ["--product", "Product", "--platform", "android", "--out", "apk"]);

        Assert.True(code == 0, stderr);
        (int again, _, string stderrAgain) = RunPacker(root, WithOutput(ReadmeArguments(root), Path.Combine(_temp, "sample")));
        Assert.True(again == 0, stderrAgain);
        // Equal bytes mean that neither the place of the product nor the output folder may leave a
        // trace in the APK.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_temp, "sample", "base.apk")), File.ReadAllBytes(Path.Combine(_temp, "apk", "base.apk")));
    }

    static byte[] Read(ZipArchive package, string entry)
    {
        using Stream stream = (package.GetEntry(entry) ?? throw new FileNotFoundException(entry)).Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Creates the parent folder of the file and returns the path unchanged, so the call can wrap
    /// the target of File.Copy, which creates no folders itself.
    /// </summary>
    static string Put(string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        return file;
    }

    static void Copy(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(from, file);
            // Only a Bundles folder at the top is left out: Bundles/x is skipped, while
            // Art/Bundles/x would be copied.
            if (relative.Split(Path.DirectorySeparatorChar)[0] != "Bundles")
            {
                File.Copy(file, Put(Path.Combine(to, relative)));
            }
        }
    }

    public void Dispose() => Directory.Delete(_temp, recursive: true);
}
