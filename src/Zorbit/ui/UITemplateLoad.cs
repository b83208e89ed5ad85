using System.Collections;
using Orvex;

namespace Zorbit.UI;

/// <summary>The template load both bridges run: a shared copy through the static asset loader, handed over inactive.</summary>
internal static class UITemplateLoad
{
    /// <summary>Loads <paramref name="path"/>, stores the loader in the record at once, waits frame by frame for it and delivers the copy.</summary>
    public static IEnumerator Run(string path, UILoadState loadState, UILoadRequest request)
    {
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
}
