using System.Collections;
using System.Globalization;
using Orvex;
using Orvex.UI;

namespace Zorbit.UI;

/// <summary>
/// The default UI bridge: templates from "UI/{0}.uitpl" through the static asset loader, driven by the
/// compiled controller class named "ZUI" followed by the template name.
/// </summary>
public sealed class PlanoBridge : IUIBridge
{
    /// <summary>The event system this bridge created.</summary>
    public EventSystem? EventSystem { get; private set; }

    /// <summary>Creates the scene object "EventSystem" with the UI event dispatch and the standard input module.</summary>
    public void InitBridge()
    {
        var host = new SceneObject("EventSystem");
        EventSystem = host.AddComponent<EventSystem>();
        host.AddComponent<StandaloneInputModule>();
    }

    /// <summary>Attaches the controller class "ZUI" + <paramref name="uiTemplateName"/>.</summary>
    /// <exception cref="AssertFailedException">There is no such class, or it is not a <see cref="UIController"/>.</exception>
    public UIController CreateUIController(SceneObject uiObj, string uiTemplateName)
    {
        ArgumentNullException.ThrowIfNull(uiObj);
        string className = "ZUI" + uiTemplateName;
        Type? type = ClassLookup.BySimpleName(className);
        bool usable = type is not null && typeof(UIController).IsAssignableFrom(type) && !type.IsAbstract;
        if (!usable)
        {
            Log.Info("No controller class {0} for the window template {1}", className, uiTemplateName);
        }
        Debuger.Assert(usable);
        return (UIController)uiObj.AddComponent(type!);
    }

    /// <summary>Nothing to do.</summary>
    public void UIObjectFilter(UIController controller, SceneObject uiObject)
    {
    }

    /// <summary>Loads "UI/{0}.uitpl" with {0} the template name.</summary>
    public IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request)
    {
        ArgumentNullException.ThrowIfNull(loadState);
        ArgumentNullException.ThrowIfNull(request);
        return UITemplateLoad.Run(string.Format(CultureInfo.InvariantCulture, "UI/{0}.uitpl", loadState.TemplateName), loadState, request);
    }
}
