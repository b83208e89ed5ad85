namespace Orvex.Tests.Assets;

/// <summary>
/// A fresh engine on a manual clock with the console recorded; every bundle and the resources content are
/// unloaded afterwards, since both live for the whole process.
/// </summary>
public abstract class AssetTest : IDisposable
{
    readonly object _logGate = new();
    readonly List<(string Message, LogType Type)> _logs = new();

    protected AssetTest(bool settleBackgroundWork = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "orvex-asset-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Console.MessageLogged += Record;
        Engine = new Engine(new EngineOptions { Application = ApplicationSettings.ForProfile(DevicePlatform.Editor, Root), SettleBackgroundWork = settleBackgroundWork });
        Engine.Types.RegisterAssembly(typeof(AssetTest).Assembly);
    }

    protected string Root { get; }

    protected Engine Engine { get; }

    protected List<string> Errors => Logged(LogType.Error, LogType.Exception);

    protected List<string> Warnings => Logged(LogType.Warning);

    protected void ClearLogs()
    {
        lock (_logGate)
        {
            _logs.Clear();
        }
    }

    List<string> Logged(params LogType[] types)
    {
        lock (_logGate)
        {
            return _logs.Where(l => types.Contains(l.Type)).Select(l => l.Message).ToList();
        }
    }

    void Record(string message, string stackTrace, LogType type)
    {
        lock (_logGate)
        {
            _logs.Add((message, type));
        }
    }

    /// <summary>Writes the assets into a bundle and loads it; fails the test when loading fails.</summary>
    protected static AssetBundle Load(BuiltBundle built)
    {
        AssetBundle? bundle = AssetBundle.LoadFromMemory(built.Bytes);
        Assert.NotNull(bundle);
        return bundle;
    }

    protected static BuiltBundle Write(string bundleName, params (string Name, EngineObject Asset)[] assets)
    {
        var writer = new AssetBundleWriter(bundleName);
        foreach ((string name, EngineObject asset) in assets)
        {
            writer.Add(name, asset);
        }
        return writer.Build();
    }

    /// <summary>A texture whose every pixel is distinct, so that a mix-up of rows or channels shows.</summary>
    protected static Texture2D PatternTexture(string name, int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = name };
        byte[] pixels = new byte[width * height * 4];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)(i * 7 + i / 5);
        }
        texture.SetPixelData(pixels);
        return texture;
    }

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Resources.ClearContent();
        Engine.Dispose();
        Console.MessageLogged -= Record;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
