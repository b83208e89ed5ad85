using Orvex;
using Orvex.Lua;
using Zorbit;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // A game reads its own settings (a server's address) from AppConfigs and fetches over the shell's web loader.
    // The engine's request stays unbound: a script reads the answer's text and error through the loader, and
    // releases the loader so that the next fetch of the same address asks the server again.
    static void AddWeb(LuaBindings bindings)
    {
        bindings.Class(typeof(AppEngine), "Zorbit.AppEngine")
            .Static("GetConfig", (string section, string key, bool showLog = true) => AppEngine.GetConfig(section, key, showLog));
        bindings.Class(typeof(ZWWWLoader), "Zorbit.ZWWWLoader")
            .Members("Progress", "Url", "IsCompleted", "IsSuccess", "Text", "Error", "Size", "SavedPath", "Release")
            .Static("Load", (string url, AbstractResourceLoader.LoaderDelgate? callback = null, WebRequestOptions? options = null) => ZWWWLoader.Load(url, callback, options))
            .Static("Download", (string url, string fileName, AbstractResourceLoader.LoaderDelgate? callback = null, WebRequestOptions? options = null) => ZWWWLoader.Download(url, fileName, callback, options))
            .Static("NewOptions", () => ZWWWLoader.NewOptions());
        bindings.Class(typeof(WebRequestOptions), "Orvex.WebRequestOptions")
            .Members("ConnectTimeout", "IdleTimeout", "TotalTimeout", "MaxBodyBytes", "MaxFileBytes", "MaxRedirects");
    }
}
