using System.Collections;
using System.Globalization;
using Orvex;
using Orvex.UI;
using Zorbit;
using Zorbit.UI;

namespace ZorbitSuite;

/// <summary>
/// The UI bridge of Lua-driven windows: templates from "ui/{0}.uitpl" through the static asset loader, each
/// window driven by a <see cref="LuaUIController"/>. Chosen with "Zorbit.UI" / "UIModuleBridge" =
/// "ZorbitSuite.PlanoLuaBridge".
/// </summary>
public sealed class PlanoLuaBridge : IUIBridge
{
    /// <summary>The event system this bridge created.</summary>
    public EventSystem? EventSystem { get; private set; }

    /// <summary>
    /// Creates the scene object "EventSystem", which survives scene changes, with the UI event dispatch and the
    /// standard input module forced active.
    /// </summary>
    public void InitBridge()
    {
        var host = new SceneObject("EventSystem");
        EventSystem = host.AddComponent<EventSystem>();
        host.AddComponent<StandaloneInputModule>().ForceModuleActive = true;
        EngineObject.DontDestroyOnLoad(host);
    }

    /// <summary>Attaches a <see cref="LuaUIController"/>.</summary>
    public UIController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        var controller = uiObj.AddComponent<LuaUIController>();
        Debuger.Assert(EngineObject.Exists(controller));
        return controller;
    }

    /// <summary>Nothing to do.</summary>
    public void UIObjectFilter(UIController controller, SceneObject uiObject)
    {
    }

    /// <summary>Loads "ui/{0}.uitpl" with {0} the template name.</summary>
    public IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(loadState);
        ArgumentNullException.ThrowIfNull(request);
        return UITemplateLoad.Run(string.Format(CultureInfo.InvariantCulture, "ui/{0}.uitpl", loadState.TemplateName), loadState, request, LuaModule.RunningScriptLine);
    }
}
