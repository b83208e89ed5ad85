namespace Orvex.Tests;

/// <summary>
/// Run as a program with "--prefs-writer FOLDER", the test assembly saves settings in that folder without end
/// until it is killed: the child process of <see cref="PrefsFaultTests"/>' kill-safety test.
/// </summary>
public static class PrefsWriterProgram
{
    public static int Main(string[] args)
    {
        if (args is not ["--prefs-writer", string folder])
        {
            return 0;
        }
        var store = new PrefsStore(folder);
        int start = Math.Max(0, store.GetInt("Round", 0));
        System.Console.WriteLine("writing");
        System.Console.Out.Flush();
        for (int round = start + 1; ; round++)
        {
            store.SetInt("Round", round);
            store.SetString("Padding", new string('v', 10_000 + round % 100));
            store.Save();
        }
    }
}
