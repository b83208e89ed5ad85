/*
 * Names the engine types that Lua scripts can reach and the members of each that they see.
 * AddExports hands one LuaBindings object to six group methods, which only add registrations to it
 * and return nothing. Value types map lower-case Lua fields to C# members, classes list the
 * members they expose, and enums are registered whole. Small lambdas supply functions the C# type
 * lacks in that form, such as "New". Member names are plain strings, so the compiler does not
 * notice when an engine member is renamed and its entry here is not.
 */
using System.Numerics;
using Orvex;
using Orvex.Lua;
using Orvex.UI;

namespace ZorbitSuite;

internal static partial class ZorbitLuaBindings
{
    // The rest of what scripts reach: the engine's platform, asset, scene, task, sound and UI types beyond those the
    // screens started with.
    static void AddExports(LuaBindings bindings)
    {
        // The group methods are reached through these calls alone, so a group without its call
        // compiles and leaves its types unregistered.
        AddEngineValues(bindings);
        AddPlatform(bindings);
        AddAssetsAndScenes(bindings);
        AddTasks(bindings);
        AddInterface(bindings);
        AddLayout(bindings);
    }

    /// <summary>
    /// Value types get a static "New" because a script builds them from plain numbers; each lambda
    /// fixes the number and order of the arguments.
    /// </summary>
    static void AddEngineValues(LuaBindings bindings)
    {
        // In each Field pair the first name is what Lua uses and the second is the C# member, so
        // v.x reads X. New(1, 2, 3, 4) gives x 1, y 2, z 3 and w 4.
        bindings.Value(typeof(Vector4), "Orvex.Vector4").Field("x", "X").Field("y", "Y").Field("z", "Z").Field("w", "W")
            .Static("New", (float x, float y, float z, float w) => new Vector4(x, y, z, w));
        // System.Numerics.Quaternion has no Euler conversions, so both directions go through
        // EulerAngles. Euler is a static that packs its three numbers into one Vector3, so
        // Euler(0, 90, 0) converts the vector (0, 90, 0). ToEulerAngles is a method that takes the
        // rotation itself as its first argument.
        bindings.Value(typeof(Quaternion), "Orvex.Quaternion").Field("x", "X").Field("y", "Y").Field("z", "Z").Field("w", "W")
            .Members("Identity")
            .Static("New", (float x, float y, float z, float w) => new Quaternion(x, y, z, w))
            .Static("Euler", (float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z)))
            .Method("ToEulerAngles", (Quaternion rotation) => EulerAngles.FromQuaternion(rotation));
        // The last two arguments are sizes, not a second corner: New(10, 20, 100, 50) has width
        // 100 and height 50.
        bindings.Value(typeof(Rect), "Orvex.Rect").Field("x", "X").Field("y", "Y").Field("width", "Width").Field("height", "Height")
            .Members("Contains")
            .Static("New", (float x, float y, float width, float height) => new Rect(x, y, width, height));
    }

    static void AddPlatform(LuaBindings bindings)
    {
        bindings.Enum(typeof(DevicePlatform), "Orvex.DevicePlatform");
        bindings.Class(typeof(Canvases), "Orvex.UI.Canvases").Members("ScreenWidth", "ScreenHeight");
        // The class is written with its namespace because System.Console has the same short name.
        bindings.Class(typeof(Orvex.Console), "Orvex.Console").Members("Log", "LogWarning", "LogError");
        bindings.Enum(typeof(KeyCode), "Orvex.KeyCode");
        bindings.Enum(typeof(TouchPhase), "Orvex.TouchPhase");
        // No "New" is registered here, unlike for the vector and the rectangle: scripts get
        // touches from Input.GetTouch instead of building them.
        bindings.Value(typeof(Touch), "Orvex.Touch")
            .Field("fingerId", "FingerId").Field("position", "Position").Field("deltaPosition", "DeltaPosition").Field("phase", "Phase");
        bindings.Class(typeof(Input), "Orvex.Input")
            .Members("GetKey", "GetKeyDown", "GetKeyUp", "AnyKeyDown", "PointerPosition", "ScrollDelta", "GetPointerButton",
                "GetPointerButtonDown", "GetPointerButtonUp", "TypedText", "TouchCount", "GetTouch");
        bindings.Class(typeof(Prefs), "Orvex.Prefs")
            .Members("SetFloat", "GetFloat", "SetInt", "GetInt", "SetString", "GetString", "HasKey", "DeleteKey", "DeleteAll", "Save");
    }

    // Bundles stay owned by their loaders, so scripts read them but cannot unload them. The loads by class object
    // drop out by themselves (class objects never cross into Lua); the loads by name remain.
    static void AddAssetsAndScenes(LuaBindings bindings)
    {
        // Members takes names, not signatures, so the single entry "Load" stands for the overloads
        // of that name that can cross into Lua. The same goes for LoadAsset on the bundle.
        bindings.Class(typeof(Resources), "Orvex.Resources").Members("Load", "UnloadAsset");
        bindings.Class(typeof(AssetBundle), "Orvex.AssetBundle")
            .Members("IsStreamedSceneBundle", "MainAssetName", "MainAsset", "GetAllAssetNames", "GetAllScenePaths", "Contains", "LoadAsset");
        bindings.Class(typeof(Sprite), "Orvex.Sprite").Members("Texture", "Rect", "Pivot", "Border", "HasBorder", "TextureRect");
        bindings.Class(typeof(SpriteAtlas), "Orvex.SpriteAtlas").Members("SpriteCount", "GetSprite", "GetSprites");
        // The "New" lambda offers exactly one way to create a texture, from a width and a height.
        // Material below uses Constructors() instead.
        bindings.Class(typeof(Texture2D), "Orvex.Texture2D")
            .Members("Width", "Height", "FormatName", "GetPixel", "SetPixel", "Apply")
            .Static("New", (int width, int height) => new Texture2D(width, height));
        bindings.Class(typeof(Shader), "Orvex.Shader").Members("Find", "RenderQueue", "HasProperty", "IsBuiltIn");
        bindings.Class(typeof(Material), "Orvex.Material")
            .Members("Shader", "RenderQueue", "Color", "MainTexture", "HasProperty", "SetTexture", "GetTexture", "SetTextureScale",
                "GetTextureScale", "SetTextureOffset", "GetTextureOffset", "SetColor", "GetColor", "SetFloat", "GetFloat",
                "SetVector", "GetVector")
            .Constructors();
        bindings.Class(typeof(Font), "Orvex.Font").Members("FamilyName");
        bindings.Enum(typeof(LoadSceneMode), "Orvex.LoadSceneMode");
        bindings.Class(typeof(Scenes), "Orvex.Scenes")
            .Members("ActiveScene", "LoadedCount", "GetLoadedScene", "SetActiveScene", "IsRegistered", "Load", "LoadAsync", "Unload");
        bindings.Class(typeof(Scene), "Orvex.Scene").Members("Name", "IsLoaded", "RootCount", "GetRootObjects");
        // A script can poll Progress and IsDone or use Completed to learn that a load has ended.
        bindings.Class(typeof(SceneLoadOperation), "Orvex.SceneLoadOperation").Members("Scene", "Progress", "IsDone", "Completed");
        bindings.Class(typeof(AudioSource), "Orvex.AudioSource")
            .Members("Clip", "Volume", "Pitch", "Loop", "Mute", "PlayOnAwake", "IsPlaying", "IsPaused", "Time", "Play", "Stop", "Pause", "UnPause");
    }

    // What a Lua table run as a frame task yields, and the task it becomes.
    static void AddTasks(LuaBindings bindings)
    {
        // Registered without Constructors(), unlike the three waits below: a script creates the
        // waits to yield them, while the task is something it is given and can only inspect here.
        bindings.Class(typeof(FrameTask), "Orvex.FrameTask").Members("Host", "IsDone");
        bindings.Class(typeof(WaitForSeconds), "Orvex.WaitForSeconds").Members("Seconds").Constructors();
        // There is nothing to configure or read on this wait, so the constructor is its whole
        // registration.
        bindings.Class(typeof(WaitForEndOfFrame), "Orvex.WaitForEndOfFrame").Constructors();
        bindings.Class(typeof(WaitUntil), "Orvex.WaitUntil").Constructors();
    }

    static void AddInterface(LuaBindings bindings)
    {
        // No constructor is offered. PlanoLuaBridge.InitBridge creates an event system on an
        // object that survives scene changes, and scripts look one up through Current.
        bindings.Class(typeof(EventSystem), "Orvex.UI.EventSystem")
            .Members("Current", "CurrentSelectedObject", "SetSelectedObject", "IsPointerOverObject", "PixelDragThreshold");
        bindings.Class(typeof(BaseEventData), "Orvex.UI.BaseEventData").Members("EventSystem", "SelectedObject", "Used", "Use");
        bindings.Enum(typeof(PointerButton), "Orvex.UI.PointerButton");
        // Only the pointer's own data is named here; Use, Used, EventSystem and SelectedObject are
        // registered on BaseEventData.
        bindings.Class(typeof(PointerEventData), "Orvex.UI.PointerEventData")
            .Members("PointerId", "Button", "Position", "Delta", "PressPosition", "ScrollDelta", "ClickCount", "ClickTime",
                "PointerEnter", "PointerPress", "PointerDrag", "Dragging", "IsPointerMoving", "IsScrolling");
        bindings.Class(typeof(Canvas), "Orvex.UI.Canvas").Members("SortOrder", "ScaleFactor", "IsRootCanvas", "RootCanvas", "RectNode");
        bindings.Enum(typeof(CanvasScaleMode), "Orvex.UI.CanvasScaleMode");
        bindings.Enum(typeof(ScreenMatchMode), "Orvex.UI.ScreenMatchMode");
        bindings.Class(typeof(CanvasScaler), "Orvex.UI.CanvasScaler")
            .Members("ScaleMode", "ScaleFactor", "ReferenceResolution", "ScreenMatchMode", "MatchWidthOrHeight");
        bindings.Class(typeof(Mask), "Orvex.UI.Mask").Members("ShowMaskGraphic");
        bindings.Enum(typeof(ImageType), "Orvex.UI.ImageType");
        bindings.Enum(typeof(FillMethod), "Orvex.UI.FillMethod");
        // AddQR registers this class under the same Lua name with Texture alone, so a change of
        // that name has to be made in both places.
        bindings.Class(typeof(RawImage), "Orvex.UI.RawImage").Members("Texture", "UVRect", "SetNativeSize");
        bindings.Enum(typeof(TextAnchor), "Orvex.UI.TextAnchor");
        bindings.Enum(typeof(FontStyle), "Orvex.UI.FontStyle");
        bindings.Enum(typeof(ContentType), "Orvex.UI.ContentType");
        // A closed generic type gets a Lua name without angle brackets, and each type argument
        // needs its own registration: UIEvent<Vector2> has a separate one below. An event with
        // another argument type would need another line like this.
        bindings.Class(typeof(UIEvent<string>), "Orvex.UI.StringEvent").Members("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount");
        bindings.Class(typeof(InputField), "Orvex.UI.InputField")
            .Members("OnValueChanged", "OnEndEdit", "OnSubmit", "TextComponent", "Placeholder", "Text", "CharacterLimit", "ContentType",
                "ReadOnly", "IsFocused", "CaretPosition", "SetTextWithoutNotify", "ActivateInputField", "DeactivateInputField", "SelectAll");
        bindings.Enum(typeof(MovementType), "Orvex.UI.MovementType");
        bindings.Class(typeof(UIEvent<Vector2>), "Orvex.UI.Vector2Event").Members("AddListener", "RemoveListener", "RemoveAllListeners", "Invoke", "ListenerCount");
        bindings.Class(typeof(ScrollRect), "Orvex.UI.ScrollRect")
            .Members("OnValueChanged", "Content", "Viewport", "Horizontal", "Vertical", "MovementType", "Elasticity", "Inertia",
                "DecelerationRate", "ScrollSensitivity", "Velocity", "IsDragging", "NormalizedPosition", "HorizontalNormalizedPosition",
                "VerticalNormalizedPosition", "StopMovement");
        bindings.Class(typeof(ToggleGroup), "Orvex.UI.ToggleGroup").Members("AllowSwitchOff", "AnyTogglesOn", "GetFirstActiveToggle", "SetAllTogglesOff");
    }

    static void AddLayout(LuaBindings bindings)
    {
        // The order is left, right, top, bottom, not clockwise: New(1, 2, 3, 4) sets left 1, right
        // 2, top 3 and bottom 4.
        bindings.Value(typeof(RectOffset), "Orvex.UI.RectOffset")
            .Field("left", "Left").Field("right", "Right").Field("top", "Top").Field("bottom", "Bottom")
            .Members("All")
            .Static("New", (float left, float right, float top, float bottom) => new RectOffset(left, right, top, bottom));
        bindings.Class(typeof(LayoutGroup), "Orvex.UI.LayoutGroup").Members("Padding", "ChildAlignment", "RectNode");
        bindings.Class(typeof(HorizontalOrVerticalLayoutGroup), "Orvex.UI.HorizontalOrVerticalLayoutGroup")
            .Members("Spacing", "ChildForceExpandWidth", "ChildForceExpandHeight", "ChildControlWidth", "ChildControlHeight");
        // Registered without members: spacing and the child size switches are named once, on
        // HorizontalOrVerticalLayoutGroup, and this line adds the concrete class under its own
        // name. The vertical group follows the same pattern.
        bindings.Class(typeof(HorizontalLayoutGroup), "Orvex.UI.HorizontalLayoutGroup");
        bindings.Class(typeof(VerticalLayoutGroup), "Orvex.UI.VerticalLayoutGroup");
        // The Lua name of a nested type joins outer and inner name with a dot, as C# source does.
        // Type.FullName would put a plus sign there, so the name cannot be copied from reflection.
        bindings.Enum(typeof(GridLayoutGroup.Corner), "Orvex.UI.GridLayoutGroup.Corner");
        bindings.Enum(typeof(GridLayoutGroup.Axis), "Orvex.UI.GridLayoutGroup.Axis");
        bindings.Enum(typeof(GridLayoutGroup.GridConstraint), "Orvex.UI.GridLayoutGroup.GridConstraint");
        // Spacing is listed again because the entry on HorizontalOrVerticalLayoutGroup belongs to
        // a different class.
        bindings.Class(typeof(GridLayoutGroup), "Orvex.UI.GridLayoutGroup")
            .Members("StartCorner", "StartAxis", "CellSize", "Spacing", "Constraint", "ConstraintCount");
        bindings.Class(typeof(LayoutElement), "Orvex.UI.LayoutElement")
            .Members("IgnoreLayout", "MinWidth", "MinHeight", "PreferredWidth", "PreferredHeight", "FlexibleWidth", "FlexibleHeight", "LayoutPriority");
        bindings.Enum(typeof(ContentSizeFitter.FitMode), "Orvex.UI.ContentSizeFitter.FitMode");
        bindings.Class(typeof(ContentSizeFitter), "Orvex.UI.ContentSizeFitter").Members("HorizontalFit", "VerticalFit");
        bindings.Enum(typeof(AspectRatioFitter.AspectMode), "Orvex.UI.AspectRatioFitter.AspectMode");
        bindings.Class(typeof(AspectRatioFitter), "Orvex.UI.AspectRatioFitter").Members("Mode", "AspectRatio");
        bindings.Class(typeof(LayoutRebuilder), "Orvex.UI.LayoutRebuilder").Members("MarkLayoutForRebuild", "ForceRebuildLayoutImmediate");
    }
}
