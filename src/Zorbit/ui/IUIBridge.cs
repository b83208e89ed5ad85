using System.Collections;
using Orvex;

namespace Zorbit.UI;

/// <summary>
/// Where window templates come from and which controller drives them. The window module creates one
/// bridge, chosen by the setting "Zorbit.UI" / "UIModuleBridge", and calls <see cref="InitBridge"/> once.
/// </summary>
public interface IUIBridge
{
    /// <summary>One-time set-up, right after the bridge has been created.</summary>
    void InitBridge();

    /// <summary>Attaches a controller to the delivered window object and returns it; never null.</summary>
    UIController CreateUIController(SceneObject uiObj, string uiTemplateName);

    /// <summary>Post-processes a window object after its controller is attached.</summary>
    void UIObjectFilter(UIController controller, SceneObject uiObject);

    /// <summary>
    /// A frame-task routine that gets the window object for <c>loadState.TemplateName</c>: it stores the loader it
    /// uses in <see cref="UILoadState.UIResourceLoader"/> at once and, when it ends, leaves in
    /// <see cref="UILoadRequest.Asset"/> a fresh inactive scene object without a parent, or null on failure.
    /// It always ends.
    /// </summary>
    IEnumerator LoadUIAsset(UILoadState loadState, UILoadRequest request);
}
