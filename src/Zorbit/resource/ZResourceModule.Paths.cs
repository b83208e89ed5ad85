using Orvex;

namespace Zorbit;

/// <summary>
/// The resource module. Its static side fixes where resources are looked for and reads them synchronously:
/// the in-app folder (packaged with the application; inside the application package on Android, read
/// through <see cref="ZorbitAndroidPlugin"/>; the product folder in the editor) and the persistent data
/// folder, which wins by default so that downloaded files shadow packaged ones.
/// </summary>
/// <remarks>
/// A resource is named by a path relative to those roots. A path that would leave its root (a ".."
/// segment, an absolute path, a drive) is found in neither and cannot be read. The static paths are
/// computed on first read for the running engine, from its platform, the configuration and the current
/// <see cref="Quality"/>; call <see cref="InitResourcePath"/> after changing those. Use it from the frame thread.
/// </remarks>
public partial class ZResourceModule : Behaviour
{
    static Engine? s_pathsEngine;
    static string s_applicationPath = "";
    static string s_productPathWithProtocol = "";
    static string s_productPathWithoutFileProtocol = "";
    static string s_bundlesPathRelative = "";
    static string s_documentResourcesPath = "";
    static Engine? s_buildTargetEngine;
    static string s_editorBuildTarget = "";

    /// <summary>Where <see cref="GetResourceFullPath(string, bool, out string?, bool)"/> found a resource.</summary>
    public enum GetResourceFullPathType
    {
        /// <summary>In neither root.</summary>
        Invalid = 0,

        /// <summary>In the in-app folder.</summary>
        InApp = 1,

        /// <summary>In the persistent data folder.</summary>
        InDocument = 2,
    }

    /// <summary>Values of <see cref="LogLevel"/>.</summary>
    public enum LoadingLogLevel
    {
        /// <summary>No load logging.</summary>
        None = 0,

        /// <summary>Log the time each load took.</summary>
        ShowTime = 1,

        /// <summary>Log every request and the time each load took.</summary>
        ShowDetail = 2,
    }

    /// <summary>The quality of the bundles in use; <see cref="ZResourceQuality.Sd"/> at start.</summary>
    public static ZResourceQuality Quality { get; set; } = ZResourceQuality.Sd;

    /// <summary>Which root wins when both hold a resource; the persistent data folder at start.</summary>
    public static ZResourcePathPriorityType ResourcePathPriorityType { get; set; } = ZResourcePathPriorityType.PersistentDataPathPriority;

    /// <summary>Load logging, compared with the <see cref="LoadingLogLevel"/> values; 0 (none) at start.</summary>
    public static int LogLevel { get; set; }

    /// <summary>The in-app root as an address.</summary>
    public static string ApplicationPath => Paths(ref s_applicationPath);

    /// <summary>The in-app root with its protocol, ending in "/" ("jar:file://…!/assets/" on Android).</summary>
    public static string ProductPathWithProtocol => Paths(ref s_productPathWithProtocol);

    /// <summary>The in-app root as a plain path, ending in "/" (on Android the package path followed by "!/assets/").</summary>
    public static string ProductPathWithoutFileProtocol => Paths(ref s_productPathWithoutFileProtocol);

    /// <summary>The relative folder of the asset bundles, such as "Bundles/Android/".</summary>
    public static string BundlesPathRelative => Paths(ref s_bundlesPathRelative);

    /// <summary>The persistent data folder as an address, ending in "/".</summary>
    public static string DocumentResourcesPath => Paths(ref s_documentResourcesPath);

    /// <summary>The file protocol of this platform: "file:///" in the editor on Windows and in the Windows player, "file://" elsewhere.</summary>
    public static string FileProtocol => GetFileProtocol();

    /// <summary>The persistent data folder followed by "/".</summary>
    public static string DocumentResourcesPathWithoutFileProtocol => Application.PersistentDataPath + "/";

    /// <summary>The platform's bundle folder name ("Android", "iOS", "Windows", "MacOS"), with "HD" or "LD" appended for those qualities.</summary>
    public static string BuildPlatformName => GetBuildPlatformName();

    /// <summary>The configured product folder relative to the working folder ("Product" by default).</summary>
    public static string? ProductRelPath => AppEngine.GetConfig(ZorbitDefaultConfigs.ProductRelPath);

    /// <summary>The product folder as an absolute path; the editor's in-app root.</summary>
    public static string EditorProductFullPath => Path.GetFullPath(ProductRelPath ?? "");

    /// <summary>The configured name of the bundles folder ("Bundles" by default).</summary>
    public static string? BundlesDirName => AppEngine.GetConfig(ZorbitDefaultConfigs.StreamingBundlesFolderName);

    /// <summary>The editor's bundle output folder as an absolute path.</summary>
    public static string EditorAssetBundleFullPath => Path.GetFullPath(AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleBuildRelPath) ?? "");

    /// <summary>The texture scale of the current <see cref="Quality"/>: 1, 0.5 or 0.25.</summary>
    public static float TextureScale => 1f / (int)Quality;

    /// <summary>Same as <see cref="FileProtocol"/>.</summary>
    public static string GetFileProtocol() =>
        Application.Platform == DevicePlatform.Windows || (Application.IsEditor && Application.HostOS == DesktopOS.Windows) ? "file:///" : "file://";

    /// <summary>The persistent data folder.</summary>
    public static string GetAppDataPath() => Application.PersistentDataPath;

    /// <summary>Same as <see cref="BuildPlatformName"/>.</summary>
    /// <exception cref="AssertFailedException">The platform, or the editor's build target, has no bundle folder.</exception>
    public static string GetBuildPlatformName()
    {
        string name;
        if (Application.IsEditor)
        {
            name = EditorBuildTarget() switch
            {
                "iPhone" or "iOS" => "iOS",
                "StandaloneOSXUniversal" or "StandaloneOSXIntel" or "StandaloneOSXIntel64" => "MacOS",
                "StandaloneWindows" or "StandaloneWindows64" => "Windows",
                "Android" => "Android",
                _ => "",
            };
            Debuger.Assert(name.Length > 0, "No bundle folder for the editor build target '{0}'", EditorBuildTarget());
        }
        else
        {
            name = Application.Platform switch
            {
                DevicePlatform.MacOS => "MacOS",
                DevicePlatform.Windows => "Windows",
                DevicePlatform.iOS => "iOS",
                DevicePlatform.Android => "Android",
                _ => "",
            };
            Debuger.Assert(name.Length > 0, "No bundle folder for the platform {0}", Application.Platform);
        }
        return Quality == ZResourceQuality.Sd ? name : name + Quality.ToString().ToUpperInvariant();
    }

    /// <summary>Computes the static paths for the running engine, its configuration and the current <see cref="Quality"/>.</summary>
    /// <exception cref="AssertFailedException">The platform has no resource paths.</exception>
    public static void InitResourcePath()
    {
        string bundles = $"{BundlesDirName}/{BuildPlatformName}/";
        string protocol = GetFileProtocol();
        string documents = protocol + DocumentResourcesPathWithoutFileProtocol;
        string application, withProtocol, withoutProtocol;
        switch (Application.Platform)
        {
            case DevicePlatform.Editor:
                string product = EditorProductFullPath;
                application = protocol + product;
                withProtocol = protocol + product + "/";
                withoutProtocol = product + "/";
                break;
            case DevicePlatform.Windows or DevicePlatform.MacOS:
                string inApp = Application.StreamingAssetsPath.Replace('\\', '/');
                application = protocol + Application.DataPath;
                withProtocol = protocol + inApp + "/";
                withoutProtocol = inApp + "/";
                break;
            case DevicePlatform.iOS:
                application = EscapeAddress(protocol, Application.StreamingAssetsPath);
                withProtocol = application + "/";
                withoutProtocol = Application.StreamingAssetsPath + "/";
                break;
            case DevicePlatform.Android:
                application = "jar:" + protocol + Application.DataPath + "!/assets";
                withProtocol = application + "/";
                withoutProtocol = Application.DataPath + "!/assets/";
                break;
            default:
                Debuger.Assert(false, "No resource paths for the platform {0}", Application.Platform);
                return;
        }
        s_bundlesPathRelative = bundles;
        s_documentResourcesPath = documents;
        s_applicationPath = application;
        s_productPathWithProtocol = withProtocol;
        s_productPathWithoutFileProtocol = withoutProtocol;
        s_pathsEngine = Engine.Current;
    }

    /// <summary>
    /// Finds <paramref name="url"/> (relative to the roots): in the persistent data folder when it is there and
    /// that folder has priority, else in the in-app folder. <paramref name="fullPath"/> is the path found, as
    /// an address when <paramref name="withFileProtocol"/> is set, or null. A miss logs
    /// "[Not Found] StreamingAssetsPath Url Resource: {0}" when <paramref name="isLog"/> is set.
    /// </summary>
    public static GetResourceFullPathType GetResourceFullPath(string? url, bool withFileProtocol, out string? fullPath, bool isLog = true)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Error("尝试获取一个空的资源路径！");
            url = "";
        }
        bool inDocument = TryGetDocumentResourceUrl(url, withFileProtocol, out string documentUrl);
        bool inApp = TryGetInAppStreamingUrl(url, withFileProtocol, out string inAppUrl);
        if (ResourcePathPriorityType == ZResourcePathPriorityType.PersistentDataPathPriority && inDocument)
        {
            if (Application.IsEditor)
            {
                Log.Warning("[Use PersistentDataPath] {0}", documentUrl);
            }
            fullPath = documentUrl;
            return GetResourceFullPathType.InDocument;
        }
        if (!inApp)
        {
            if (isLog)
            {
                Log.Error("[Not Found] StreamingAssetsPath Url Resource: {0}", url);
            }
            fullPath = null;
            return GetResourceFullPathType.Invalid;
        }
        fullPath = inAppUrl;
        return GetResourceFullPathType.InApp;
    }

    /// <summary>As <see cref="GetResourceFullPath(string, bool, out string?, bool)"/>, giving the path found or null.</summary>
    public static string? GetResourceFullPath(string? url, bool withFileProtocol = true, bool isLog = true)
    {
        GetResourceFullPath(url, withFileProtocol, out string? fullPath, isLog);
        return fullPath;
    }

    /// <summary>Whether <paramref name="url"/> is found in either root; never logs a miss.</summary>
    public static bool ContainsResourceUrl(string? url) =>
        GetResourceFullPath(url, true, out _, isLog: false) != GetResourceFullPathType.Invalid;

    /// <summary>
    /// <paramref name="newUrl"/> = <paramref name="url"/> under the persistent data folder (as an address when
    /// <paramref name="withFileProtocol"/> is set); true when that file exists.
    /// </summary>
    public static bool TryGetDocumentResourceUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? DocumentResourcesPath : DocumentResourcesPathWithoutFileProtocol) + url;
        return StaysInRoot(url) && File.Exists(DocumentResourcesPathWithoutFileProtocol + url);
    }

    /// <summary>
    /// <paramref name="newUrl"/> = <paramref name="url"/> under the in-app root (as an address when
    /// <paramref name="withFileProtocol"/> is set); true when that file exists. In the editor a file whose
    /// spelling on disk differs in case is still found, with the error that a phone would not find it.
    /// </summary>
    public static bool TryGetInAppStreamingUrl(string url, bool withFileProtocol, out string newUrl)
    {
        newUrl = (withFileProtocol ? ProductPathWithProtocol : ProductPathWithoutFileProtocol) + url;
        if (!StaysInRoot(url))
        {
            return false;
        }
        bool exists = Application.Platform == DevicePlatform.Android
            ? ZorbitAndroidPlugin.IsAssetExists(url)
            : File.Exists(ProductPathWithoutFileProtocol + url);
        if (!exists)
        {
            return false;
        }
        if (Application.IsEditor && !FileExistsWithDifferentCase(ProductPathWithoutFileProtocol + url))
        {
            Log.Error("[大小写敏感]发现一个资源 {0}，大小写出现问题，在Windows可以读取，手机不行，请改表修改！", url);
        }
        return true;
    }

    /// <summary>
    /// True when the file exists and its folder lists it with exactly this spelling (back-slashes counted as
    /// forward slashes); false when it does not exist or the case differs on disk.
    /// </summary>
    public static bool FileExistsWithDifferentCase(string filePath)
    {
        ArgumentNullException.ThrowIfNull(filePath);
        if (!File.Exists(filePath))
        {
            return false;
        }
        string folder = Path.GetDirectoryName(filePath) is { Length: > 0 } parent ? parent : ".";
        string? listed = Directory.GetFiles(folder, Path.GetFileName(filePath)).FirstOrDefault();
        return listed is not null && string.Equals(listed.Replace('\\', '/'), filePath.Replace('\\', '/'), StringComparison.Ordinal);
    }

    /// <summary>Whether the packaged file <paramref name="path"/> (relative to the in-app folder) exists.</summary>
    public static bool IsStreamingAssetsExists(string? path)
    {
        if (path is null || !StaysInRoot(path))
        {
            return false;
        }
        return Application.Platform == DevicePlatform.Android
            ? ZorbitAndroidPlugin.IsAssetExists(path)
            : File.Exists(Path.Combine(Application.StreamingAssetsPath, path));
    }

    /// <summary>The bytes of the packaged file <paramref name="path"/>.</summary>
    /// <exception cref="FileNotFoundException">"Not exist StreamingAssets path: " and the path, when it is not there.</exception>
    public static byte[] LoadSyncFromStreamingAssets(string? path)
    {
        if (!IsStreamingAssetsExists(path))
        {
            throw new FileNotFoundException("Not exist StreamingAssets path: " + path, path);
        }
        return Application.Platform == DevicePlatform.Android
            ? ZorbitAndroidPlugin.GetAssetBytes(path!)
            : ReadAllBytes(Path.Combine(Application.StreamingAssetsPath, path!));
    }

    /// <summary>Whether the file <paramref name="path"/> (relative to the persistent data folder) exists.</summary>
    public static bool IsPersistentDataExist(string? path) =>
        path is not null && StaysInRoot(path) && File.Exists(Path.Combine(Application.PersistentDataPath, path));

    /// <summary>The bytes of the file <paramref name="path"/> of the persistent data folder.</summary>
    /// <exception cref="FileNotFoundException">"Not exist PersistentData path: " and the path, when it is not there.</exception>
    public static byte[] LoadSyncFromPersistentDataPath(string? path)
    {
        if (!IsPersistentDataExist(path))
        {
            throw new FileNotFoundException("Not exist PersistentData path: " + path, path);
        }
        return ReadAllBytes(Path.Combine(Application.PersistentDataPath, path!));
    }

    /// <summary>
    /// The whole file at <paramref name="resPath"/>, read while other readers and writers may keep it open.
    /// A file of 2 GB or more fails with <see cref="OverflowException"/>.
    /// </summary>
    public static byte[] ReadAllBytes(string resPath)
    {
        using var stream = new FileStream(resPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        byte[] bytes = new byte[checked((int)stream.Length)];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// <paramref name="path"/> followed by the configured bundle suffix ("Zorbit"/"AssetBundleExt"), used as a
    /// composite format with <paramref name="formats"/>.
    /// </summary>
    public static string GetAssetBundlePath(string path, params object?[] formats)
    {
        ArgumentNullException.ThrowIfNull(formats);
        return string.Format(path + AppEngine.GetConfig(ZorbitDefaultConfigs.AssetBundleExt), formats);
    }

    /// <summary>Logs "[Request] {type}, {path}" when <see cref="LogLevel"/> is at least <see cref="LoadingLogLevel.ShowDetail"/>.</summary>
    public static void LogRequest(string resType, string resPath)
    {
        if (LogLevel >= (int)LoadingLogLevel.ShowDetail)
        {
            Log.Info("[Request] {0}, {1}", resType, resPath);
        }
    }

    /// <summary>Logs "[Load] {type}, {path}, {seconds}s" since <paramref name="begin"/> when <see cref="LogLevel"/> is at least <see cref="LoadingLogLevel.ShowTime"/>.</summary>
    public static void LogLoadTime(string resType, string resPath, DateTime begin)
    {
        if (LogLevel >= (int)LoadingLogLevel.ShowTime)
        {
            Log.Info("[Load] {0}, {1}, {2}s", resType, resPath, (DateTime.Now - begin).TotalSeconds);
        }
    }

    static string Paths(ref string value)
    {
        if (s_pathsEngine is null || s_pathsEngine != Engine.Current)
        {
            InitResourcePath();
        }
        return value;
    }

    static string EditorBuildTarget()
    {
        Engine? engine = Engine.Current;
        if (s_buildTargetEngine is null || s_buildTargetEngine != engine)
        {
            s_editorBuildTarget = Application.EditorBuildTarget;
            s_buildTargetEngine = engine;
        }
        return s_editorBuildTarget;
    }

    /// <summary>
    /// False for a relative path that could reach outside its root: an absolute path, a drive, or a segment of
    /// dots such as ".." (Windows drops trailing dots and spaces, so ".. " counts too); back-slashes count as
    /// separators because they are on Windows.
    /// </summary>
    internal static bool StaysInRoot(string path)
    {
        if (path.Length == 0)
        {
            return true;
        }
        if (path[0] is '/' or '\\' || (path.Length >= 2 && path[1] == ':') || Path.IsPathRooted(path))
        {
            return false;
        }
        foreach (string segment in path.Split('/', '\\'))
        {
            if (segment.Contains("..", StringComparison.Ordinal) && segment.Trim(' ', '.').Length == 0)
            {
                return false;
            }
        }
        return true;
    }

    static string EscapeAddress(string protocol, string path) =>
        protocol + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
}
