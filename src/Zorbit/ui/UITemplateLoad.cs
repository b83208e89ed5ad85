using System.Collections;
using Orvex;

namespace Zorbit.UI;

/// <summary>The template load both bridges run: a shared copy through the static asset loader, handed over inactive.</summary>
internal static class UITemplateLoad
{
    /// <summary>
    /// Loads <paramref name="path"/>, stores the loader in the record at once, waits frame by frame for it and delivers the copy.
    /// A template the package does not hold is one error naming the window (and, through <paramref name="requestedAt"/>, the
    /// script line that asked for it) instead of a failure in every loader below; nothing is delivered then.
    /// </summary>
    public static IEnumerator Run(string path, UILoadState loadState, UILoadRequest request, Func<string?>? requestedAt = null)
    {
        if (IsMissing(path))
        {
            // The first step runs inside the call that opened the window, so the caller is still there to be named.
            string where = requestedAt?.Invoke() is { } line ? $" (asked for at {line})" : "";
            Log.Error("There is no window '{0}': the package holds no UI template '{1}'{2}", loadState.InstanceName, path, where);
            yield break;
        }
        StaticAssetLoader loader = StaticAssetLoader.Load(path, null, LoaderMode.Async);
        loadState.UIResourceLoader = loader;
        while (!loader.IsCompleted)
        {
            yield return null;
        }
        request.Asset = loader.TheAsset;
        if (request.Asset is SceneObject { IsAlive: true } window)
        {
            window.SetActive(false);
        }
    }

    // Only bundle loads can be looked up ahead; the other ways of loading report their own misses.
    static bool IsMissing(string path) =>
        !AssetFileLoader.IsEditorLoadAsset && ResourceConfig.IsSet("IsLoadAssetBundle", true)
        && ZResourceModule.GetResourceFullPath(ZResourceModule.BundlesPathRelative + AssetFileLoader.KeyOf(path).ToLowerInvariant(), false, out _, isLog: false)
            == ZResourceModule.GetResourceFullPathType.Invalid;
}
