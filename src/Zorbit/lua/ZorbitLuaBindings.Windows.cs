using System.Numerics;
using Orvex;
using Orvex.Lua;
using Orvex.Tweening;
using Orvex.UI;
using Zorbit;
using Zorbit.UI;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // Members that also have an overload over a class object (Type) get their text forms one by one: class
    // objects never cross into Lua.
    static void AddWindowSystem(LuaBindings bindings)
    {
        bindings.Class(typeof(ZBehaviour), "Zorbit.ZBehaviour")
            .Members("Delete", "DeleteSelf", "DestroyEvent", "CachedTransform", "CachedSceneObject", "TimeScale",
                "StaticDestroyEvent", "IsApplicationQuited", "ApplicationQuitEvent");
        // GetControl is registered once for each argument count: two, three or four after the
        // controller itself, which arrives as the lambda's first parameter. Each form passes on
        // just what the script gave, so GetControl(typeName, uri) leaves findTrans and isLog to
        // the C# method instead of fixing values for them here.
        bindings.Class(typeof(LuaUIController), "ZorbitSuite.LuaUIController")
            .Members("OnInit", "OnOpen", "OnClose", "SetOutlet", "SetOutlet_Vexo", "ClearLuaTableCache", "LastOnOpenArgs", "UILuaPath")
            .Method("GetControl", (LuaUIController c, string typeName, string uri) => c.GetControl(typeName, uri))
            .Method("GetControl", (LuaUIController c, string typeName, string uri, Node? findTrans) => c.GetControl(typeName, uri, findTrans))
            .Method("GetControl", (LuaUIController c, string typeName, string uri, Node? findTrans, bool isLog) => c.GetControl(typeName, uri, findTrans, isLog));
        // CloseWindow stays out of the Members list because listing the name would offer its
        // class-object overload too; the lambda admits the window name alone.
        bindings.Class(typeof(UIModule), "Zorbit.UI.UIModule")
            .Members("PreLoadUIWindow", "OpenWindow", "ToggleWindow", "OpenDynamicWindow", "DestroyAllWindows", "IsOpen",
                "GetOpenedWindow", "IsLoad", "LoadWindow", "ReloadWindow", "DestroyWindow", "CallUI", "CallDynamicUI",
                "LoadingUICount", "UiBridge", "UIWindows", "Instance", "OnInitEvent", "OnOpenEvent", "OnCloseEvent")
            .Method("CloseWindow", (UIModule m, string name) => m.CloseWindow(name));
        bindings.Class(typeof(Cookie), "ZorbitSuite.Cookie").Members("Define", "Set", "Get", "AddSetListener", "RemoveSetListner");
    }

    static void AddLoaders(LuaBindings bindings)
    {
        // Bound so that scripts can name a mode for the third argument of AssetFileLoader.Load
        // below.
        bindings.Enum(typeof(LoaderMode), "Zorbit.LoaderMode");
        // The lambda passes all three arguments explicitly, so the defaults Lua gets are the ones
        // written here: Load(path) runs as Load(path, null, LoaderMode.Async). Changing a default
        // on the C# method alone does not change what scripts get.
        bindings.Class(typeof(AssetFileLoader), "Zorbit.AssetFileLoader")
            .Members("Asset", "Progress", "IsEditorLoadAsset")
            .Static("Load", (string path, AssetFileLoader.AssetFileBridgeDelegate? callback = null, LoaderMode loaderMode = LoaderMode.Async) =>
                AssetFileLoader.Load(path, callback, loaderMode));
        bindings.Class(typeof(StaticAssetLoader), "Zorbit.StaticAssetLoader").Members("TheAsset", "Progress", "Load");
        bindings.Class(typeof(InstanceAssetLoader), "Zorbit.InstanceAssetLoader").Members("InstanceAsset", "Progress", "Load", "Preload", "CoPreload");
        bindings.Class(typeof(SpriteLoader), "Zorbit.SpriteLoader").Members("Asset", "Progress", "Path", "Load");
        bindings.Class(typeof(AssetBundleLoader), "Zorbit.AssetBundleLoader")
            .Members("Release", "PushLoadedAsset", "Bundle", "Load", "NewAssetBundleLoaderEvent", "AssetBundlerLoaderErrorEvent");
        // The small first letter of isLoadSceneAdditive matters: C# and Lua names are both
        // case-sensitive, so it cannot be capitalised here alone.
        bindings.Class(typeof(SceneLoader), "Zorbit.SceneLoader").Members("Progress", "SceneName", "UnloadPreScene", "Load", "isLoadSceneAdditive");
    }

    // What window scripts use of the engine: objects and nodes, the widgets and their events, tweens, time and sound.
    static void AddScreenTypes(LuaBindings bindings)
    {
        bindings.Value(typeof(Vector2), "Orvex.Vector2").Field("x", "X").Field("y", "Y")
            .Static("New", (float x, float y) => new Vector2(x, y));
        bindings.Value(typeof(Vector3), "Orvex.Vector3").Field("x", "X").Field("y", "Y").Field("z", "Z")
            .Static("New", (float x, float y, float z = 0f) => new Vector3(x, y, z));
        bindings.Value(typeof(Color), "Orvex.Color").Field("r", "R").Field("g", "G").Field("b", "B").Field("a", "A")
            .Static("New", (float r, float g, float b, float a = 1f) => new Color(r, g, b, a));

        bindings.Class(typeof(EngineObject), "Orvex.EngineObject")
            .Members("Name", "InstanceId", "IsAlive", "Exists", "Destroy", "DestroyImmediate", "DontDestroyOnLoad")
            .Static("Instantiate", (EngineObject original) => EngineObject.Instantiate(original))
            .Static("Instantiate", (EngineObject original, Node parent) => EngineObject.Instantiate(original, parent));
        bindings.Class(typeof(SceneObject), "Orvex.SceneObject")
            .Members("Node", "ActiveSelf", "ActiveInHierarchy", "SetActive", "Layer", "IsStatic", "SendMessage", "Find")
            .Static("New", (string name) => new SceneObject(name))
            .Static("New", (string name, Node parent) => new SceneObject(name, parent))
            .Method("AddComponent", (SceneObject o, string className) => o.AddComponent(className))
            .Method("GetComponent", (SceneObject o, string className) => o.GetComponent(className));
        bindings.Class(typeof(Component), "Orvex.Component")
            .Members("SceneObject", "Node")
            .Method("GetComponent", (Component c, string className) => c.SceneObject.GetComponent(className));
        bindings.Class(typeof(Behaviour), "Orvex.Behaviour").Members("Enabled", "IsActiveAndEnabled", "StartTask", "StopTask", "StopAllTasks");
        bindings.Class(typeof(Node), "Orvex.Node")
            .Members("Parent", "ChildCount", "GetChild", "Find", "SetParent", "GetSiblingIndex", "SetSiblingIndex",
                "SetAsFirstSibling", "SetAsLastSibling", "LocalPosition", "Position", "LocalScale", "LocalEulerAngles");
        bindings.Class(typeof(RectNode), "Orvex.RectNode").Members("AnchorMin", "AnchorMax", "Pivot", "SizeDelta", "AnchoredPosition", "Size");
        bindings.Class(typeof(Time), "Orvex.Time").Members("DeltaTime", "GameTime", "UnscaledTime", "UnscaledDeltaTime", "RealtimeSinceStartup", "FrameCount", "TimeScale");
        bindings.Enum(typeof(ScreenOrientation), "Orvex.ScreenOrientation");
        bindings.Class(typeof(Screen), "Orvex.Screen").Members("Width", "Height", "Dpi", "Orientation", "SafeArea", "SafeAreaIn", "Changed");
        bindings.Class(typeof(SafeAreaFitter), "Orvex.UI.SafeAreaFitter").Members("Left", "Top", "Right", "Bottom", "Fit");

        bindings.Class(typeof(Graphic), "Orvex.UI.Graphic").Members("Color", "RaycastTarget", "RectNode", "Canvas", "CrossFadeColor", "CrossFadeAlpha");
        bindings.Class(typeof(Image), "Orvex.UI.Image")
            .Members("Sprite", "Type", "FillMethod", "FillAmount", "FillClockwise", "FillOrigin", "FillCenter", "PreserveAspect", "SetNativeSize");
        bindings.Class(typeof(Text), "Orvex.UI.Text")
            .Members("Value", "Font", "FontSize", "FontStyle", "LineSpacing", "Alignment", "SupportRichText", "PreferredWidth", "PreferredHeight");
        bindings.Class(typeof(CanvasGroup), "Orvex.UI.CanvasGroup").Members("Alpha", "Interactable", "BlocksRaycasts");
        bindings.Class(typeof(Selectable), "Orvex.UI.Selectable").Members("Interactable", "TargetGraphic");
        bindings.Class(typeof(Button), "Orvex.UI.Button").Members("OnClick");
        bindings.Class(typeof(Slider), "Orvex.UI.Slider")
            .Members("Value", "MinValue", "MaxValue", "NormalizedValue", "WholeNumbers", "OnValueChanged", "SetValueWithoutNotify");
        bindings.Class(typeof(Toggle), "Orvex.UI.Toggle").Members("IsOn", "OnValueChanged", "SetIsOnWithoutNotify");
        bindings.Class(typeof(UIEvent), "Orvex.UI.UIEvent").Members("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount");
        bindings.Class(typeof(UIEvent<float>), "Orvex.UI.FloatEvent").Members("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount");
        bindings.Class(typeof(UIEvent<bool>), "Orvex.UI.BoolEvent").Members("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount");

        bindings.Enum(typeof(Ease), "Orvex.Tweening.Ease");
        bindings.Enum(typeof(LoopType), "Orvex.Tweening.LoopType");
        bindings.Class(typeof(Tweens), "Orvex.Tweening.Tweens")
            .Members("Move", "LocalMove", "AnchoredMove", "Scale", "Fade", "Color", "Kill", "KillAll", "IsTweening", "ActiveCount");
        bindings.Class(typeof(Tween), "Orvex.Tweening.Tween")
            .Members("SetEase", "SetDelay", "SetLoops", "OnComplete", "Kill", "Complete", "IsActive", "IsComplete", "Target");

        bindings.Class(typeof(AudioManager), "Orvex.AudioManager")
            .Members("Instance", "BGMVolume", "SFXVolume", "BGMMute", "SFXMute", "CurrentBGM", "IsBGMPlaying", "PlayBGM", "StopBGM", "PlaySFX", "StopAllSFX");
    }
}
