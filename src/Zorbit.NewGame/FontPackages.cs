/*
 * Runs npm ci in a game's folder as a child process and turns a failed start or a non-zero exit
 * code into false plus a message that tells the user how to repeat the step by hand.
 */
using System.Diagnostics;
using System.ComponentModel;

namespace Zorbit.NewGame;

/// <summary>Installs the npm packages of a new game's package.json, where the packer finds its fonts.</summary>
public static class FontPackages
{
    /// <summary>Runs <c>npm ci</c> in <paramref name="folder"/>; false with what went wrong in <paramref name="problem"/>.</summary>
    public static bool Install(string folder, out string? problem)
    {
        const string args = "ci --no-audit --no-fund --loglevel=error";
        // On Windows npm is a batch script, so cmd.exe /c has to run it; a missing npm then shows
        // up there as a non-zero exit code, not as the Win32Exception caught below.
        var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "cmd.exe" : "npm", OperatingSystem.IsWindows() ? "/c npm " + args : args)
        {
            WorkingDirectory = folder,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process npm;
        try
        {
            npm = Process.Start(start)!;
        }
        catch (Win32Exception ex)
        {
            problem = $"npm could not be started ({ex.Message}); install Node.js, then run 'npm ci' in {folder} for the fonts.";
            return false;
        }
        using (npm)
        {
            // Drains standard output in the background while standard error is read to its end;
            // reading one after the other could hang once npm filled the pipe that nobody was
            // reading.
            Task<string> output = npm.StandardOutput.ReadToEndAsync();
            string errors = npm.StandardError.ReadToEnd();
            npm.WaitForExit();
            if (npm.ExitCode != 0)
            {
                problem = $"npm {args} failed with exit code {npm.ExitCode} in {folder}; run it again there for the fonts:{Environment.NewLine}{output.Result}{errors}";
                return false;
            }
        }
        problem = null;
        return true;
    }
}
