namespace Orvex.Tests;

/// <summary>
/// The child processes of <see cref="PrefsFaultTests"/>. Run as a program with "--prefs-writer FOLDER", the test
/// assembly saves settings in that folder without end until it is killed (the kill-safety test); with
/// "--prefs-reader FOLDER" it reads the "Coins" setting, tries to save another and prints what happened.
/// </summary>
public static class PrefsWriterProgram
{
    public static int Main(string[] args)
    {
        if (args is ["--prefs-reader", string readFolder])
        {
            return Read(readFolder);
        }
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

    static int Read(string folder)
    {
        Console.MessageLogged += (message, _, type) => System.Console.WriteLine($"{type}: {message}");
        var store = new PrefsStore(folder);
        System.Console.WriteLine($"Coins: {store.GetInt("Coins", 5)}");
        store.SetInt("Coins", 1);
        try
        {
            store.Save();
            System.Console.WriteLine("Saved");
        }
        catch (IOException ex)
        {
            System.Console.WriteLine("Refused: " + ex.Message);
        }
        return 0;
    }
}
