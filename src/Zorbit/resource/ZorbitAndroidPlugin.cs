using Orvex;
using Orvex.Android;

namespace Zorbit;

/// <summary>
/// Reads the application's packaged files on Android, where they lie inside the application package,
/// through the application's Java helper class (<see cref="AndroidHelper.ClassName"/>). Paths are relative
/// to the package's assets folder. The handle to the Java class is made on first use and kept while the
/// engine runs.
/// </summary>
public static class ZorbitAndroidPlugin
{
    static JavaClass? s_helper;
    static Engine? s_helperEngine;

    /// <summary>Whether the packaged file <paramref name="path"/> exists.</summary>
    /// <exception cref="InvalidOperationException">The Java helper class is not there.</exception>
    public static bool IsAssetExists(string path) => Helper.CallStatic<bool>("isAssetExists", path);

    /// <summary>The packaged file <paramref name="path"/> as UTF-8 text.</summary>
    /// <exception cref="InvalidOperationException">The Java helper class is not there.</exception>
    /// <exception cref="JavaException">The file is not there or the package cannot be read.</exception>
    public static string GetAssetString(string path) => Helper.CallStatic<string>("getAssetString", path);

    /// <summary>The bytes of the packaged file <paramref name="path"/>.</summary>
    /// <exception cref="InvalidOperationException">The Java helper class is not there.</exception>
    /// <exception cref="JavaException">The file is not there or the package cannot be read.</exception>
    public static byte[] GetAssetBytes(string path) => Helper.CallStatic<byte[]>("getAssetBytes", path);

    static JavaClass Helper
    {
        get
        {
            Engine? engine = Engine.Current;
            if (s_helper is null || s_helperEngine != engine)
            {
                try
                {
                    s_helper = new JavaClass(AndroidHelper.ClassName);
                    s_helperEngine = engine;
                }
                catch (Exception ex) when (ex is JavaException or InvalidOperationException)
                {
                    throw new InvalidOperationException(
                        "[ZorbitAndroidPlugin]Error on Android Plugin. Check if Zorbit.Android.jar file exist in your Plugins/Android/libs? Zorbit DLL mode also not support.", ex);
                }
            }
            return s_helper;
        }
    }
}
