/*
 * Checks what Lua scripts can see and call of the host's types. One theory probes members type by
 * type, one test walks the global tables for type names, and the others call through the bindings
 * with tasks, overloads, events and loader callbacks. StartProbes starts Lua and publishes one
 * instance per needed type under a global name, which the rows and scripts then use. Scripts
 * report through note, and the tests compare the collected Notes, often after running some frames
 * so that waits and loads can finish.
 */
using System.Numerics;
using Orvex;
using Orvex.UI;
using ZorbitSuite;

namespace Zorbit.Tests.Lua;

/// <summary>
/// The whole reach of scripts, type by type: every member a type exports is there, and public members it does
/// not export are not. A member counts as there when it reads as a value, or, while it reads nil, when it takes
/// a written value as a member would: by refusing it for any reason other than the member being unknown, or by
/// storing it somewhere other than a plain field.
/// </summary>
public sealed class ExportListTests : LuaWindowTest
{
    // Each row: the type, a Lua expression for its static table or for an instance, the members it exports
    // there, and public members of the host type that stay out of reach.
    public static TheoryData<string, string, string, string> Reach => new()
    {
        { "ZBehaviour", "controller", "Delete DeleteSelf DestroyEvent CachedTransform CachedSceneObject TimeScale", "GetComponentInParent GetComponentInChildren" },
        { "ZBehaviour statics", "Zorbit.ZBehaviour", "StaticDestroyEvent IsApplicationQuited ApplicationQuitEvent", "TimeScale Delete" },
        { "Log", "Zorbit.Log", "AddLogCallback RemoveLogCallback LogFileCallbackHandler LogConsole_MultiThread Trace Debug Info Logs LogException LogErrorWithStack GetTopStack Error LogError Warning LogWarning LogToFile HasLogFile GetLogPath LogErrorEvent IsOrvexEditor IsLogFile LogLevel", "Check Assert Format ErrorAt" },
        { "LuaUIController", "controller", "OnInit OnOpen OnClose SetOutlet SetOutlet_Vexo GetControl ClearLuaTableCache LastOnOpenArgs UILuaPath", "CheckInitScript IsCachedLuaTable UITemplateName UIName BeforeOpen" },
        { "AssetFileLoader statics", "Zorbit.AssetFileLoader", "Load IsEditorLoadAsset", "AutoNew GetCount" },
        { "AssetFileLoader", "Zorbit.AssetFileLoader.Load('none/file.png')", "Asset Progress", "IsLoadAssetBundle LoadType Init Release IsCompleted Url" },
        { "StaticAssetLoader statics", "Zorbit.StaticAssetLoader", "Load", "AutoNew" },
        { "StaticAssetLoader", "Zorbit.StaticAssetLoader.Load('ui/none.uitpl')", "TheAsset Progress", "Release IsCompleted ResultObject" },
        { "InstanceAssetLoader statics", "Zorbit.InstanceAssetLoader", "Load Preload CoPreload", "AutoNew" },
        { "InstanceAssetLoader", "Zorbit.InstanceAssetLoader.Load('none/copy.prefab')", "InstanceAsset Progress", "Release IsCompleted" },
        { "SpriteLoader statics", "Zorbit.SpriteLoader", "Load", "AutoNew" },
        { "SpriteLoader", "Zorbit.SpriteLoader.Load('none/icon.png')", "Asset Progress Path", "AssetFileBridge Release" },
        { "AssetBundleLoader statics", "Zorbit.AssetBundleLoader", "Load NewAssetBundleLoaderEvent AssetBundlerLoaderErrorEvent", "PreLoadManifest" },
        { "AssetBundleLoader", "Zorbit.AssetBundleLoader.Load('none/bundle.bytes')", "Release PushLoadedAsset Bundle", "IsCompleted ResultObject Url" },
        { "SceneLoader statics", "Zorbit.SceneLoader", "Load UnloadPreScene isLoadSceneAdditive", "preSceneLoader" },
        { "SceneLoader", "Zorbit.SceneLoader.Load('scenes/none')", "Progress SceneName", "Release IsCompleted" },
        { "Cookie", "ZorbitSuite.Cookie", "Define Set Get AddSetListener RemoveSetListner", "DefaultGetter DefaultSetter" },
        { "UIModule statics", "Zorbit.UI.UIModule", "Instance OnInitEvent OnOpenEvent OnCloseEvent", "UIRootName" },
        { "UIModule", "Zorbit.UI.UIModule.Instance", "PreLoadUIWindow OpenWindow ToggleWindow OpenDynamicWindow CloseWindow DestroyAllWindows IsOpen GetOpenedWindow IsLoad LoadWindow ReloadWindow DestroyWindow CallUI CallDynamicUI LoadingUICount UiBridge UIWindows", "CloseAllWindows" },
        { "TimerHelper", "ZorbitSuite.TimerHelper", "init add del removerAll", "tick now nextSn mapSnTimer" },
        { "LuaModule statics", "ZorbitSuite.LuaModule", "Instance CacheMode", "ResetInstance GetScriptPath" },
        { "LuaModule", "ZorbitSuite.LuaModule.Instance", "ExecuteScript CallScript HasScript Import TryImport ClearAllCache ClearCache Init ENV IsInited InitProgress", "DoImportScript" },
        { "SceneObject", "probe", "Node SetActive AddComponent GetComponent", "AddLuaComponent GetComponents GetComponentsInChildren CreateTemplate" },
        { "Application", "Orvex.Application", "Platform IsEditor IsDevelopmentBuild ProductName Identifier DataPath StreamingAssetsPath PersistentDataPath TemporaryCachePath DeviceModel DeviceUniqueIdentifier GraphicsDeviceVersion EngineVersion IsFocused IsQuitting Quit", "HostOS EditorBuildTarget" },
        { "Canvases", "Orvex.UI.Canvases", "ScreenWidth ScreenHeight", "SetScreenSize BuildDrawList Raycast" },
        { "Console", "Orvex.Console", "Log LogWarning LogError", "MessageLogged LogException" },
        { "Input", "Orvex.Input", "GetKey GetKeyDown GetKeyUp AnyKeyDown PointerPosition ScrollDelta GetPointerButton GetPointerButtonDown GetPointerButtonUp TypedText TouchCount GetTouch", "State" },
        { "Prefs", "Orvex.Prefs", "SetFloat GetFloat SetInt GetInt SetString GetString HasKey DeleteKey DeleteAll Save", "Store" },
        { "Resources", "Orvex.Resources", "Load UnloadAsset", "SetContentFolder SetContentPackage ClearContent" },
        { "AssetBundle statics", "Orvex.AssetBundle", "", "LoadFromMemory LoadFromMemoryAsync GetAllLoadedAssetBundles UnloadAllAssetBundles" },
        { "AssetBundle", "bundle", "IsStreamedSceneBundle MainAssetName MainAsset GetAllAssetNames GetAllScenePaths Contains LoadAsset Name", "Unload LoadAssetAsync" },
        { "Sprite", "sprite", "Texture Rect Pivot Border HasBorder TextureRect Name", "" },
        { "SpriteAtlas", "atlas", "SpriteCount GetSprite GetSprites", "" },
        { "Texture2D statics", "Orvex.Texture2D", "New", "MaxSize" },
        { "Texture2D", "texture", "Width Height FormatName GetPixel SetPixel Apply", "Format Version GetPixelData SetPixelData" },
        { "Shader statics", "Orvex.Shader", "Find", "GeometryQueue TransparentQueue" },
        { "Shader", "Orvex.Shader.Find('UI/Default')", "RenderQueue HasProperty IsBuiltIn", "Properties FindProperty" },
        { "Material statics", "Orvex.Material", "New", "MainTextureProperty ColorProperty" },
        { "Material", "Orvex.Material.New(Orvex.Shader.Find('UI/Default'))", "Shader RenderQueue Color MainTexture HasProperty SetTexture GetTexture SetTextureScale GetTextureScale SetTextureOffset GetTextureOffset SetColor GetColor SetFloat GetFloat SetVector GetVector", "GetSetPropertyNames" },
        { "Font", "font", "FamilyName", "Fallbacks SetFallbacks Data" },
        { "Scenes", "Orvex.Scenes", "ActiveScene LoadedCount GetLoadedScene SetActiveScene IsRegistered Load LoadAsync Unload", "Persistent Register World" },
        { "Scene", "Orvex.Scenes.ActiveScene", "Name IsLoaded RootCount GetRootObjects", "" },
        { "SceneLoadOperation", "Orvex.Scenes.LoadAsync('Probe', Orvex.LoadSceneMode.Additive)", "Scene Progress IsDone Completed", "KeepWaiting" },
        { "AudioSource", "audio", "Clip Volume Pitch Loop Mute PlayOnAwake IsPlaying IsPaused Time Play Stop Pause UnPause", "Stream MinPitch" },
        { "Behaviour", "audio", "Enabled IsActiveAndEnabled StartTask StopTask StopAllTasks", "" },
        { "FrameTask", "audio:StartTask({ MoveNext = function() return false end })", "Host IsDone", "Error" },
        { "WaitForSeconds", "Orvex.WaitForSeconds.New(1)", "Seconds", "" },
        { "Waits", "Orvex.WaitForEndOfFrame", "New", "" },
        { "WaitUntil", "Orvex.WaitUntil.New(function() return true end)", "", "KeepWaiting" },
        { "EventSystem statics", "Orvex.UI.EventSystem", "Current", "" },
        { "EventSystem", "events", "CurrentSelectedObject SetSelectedObject IsPointerOverObject PixelDragThreshold", "CurrentInputModule AlreadySelecting RaycastAll" },
        { "PointerEventData", "pointer", "PointerId Button Position Delta PressPosition ScrollDelta ClickCount ClickTime PointerEnter PointerPress PointerDrag Dragging IsPointerMoving IsScrolling EventSystem SelectedObject Used Use", "PointerCurrentRaycast PointerPressRaycast RawPointerPress LastPress EligibleForClick UseDragThreshold Hovered CurrentInputModule Reset" },
        { "Graphic", "image", "Color RaycastTarget RectNode Canvas CrossFadeColor CrossFadeAlpha", "Tint IsDirty SetDirty Raycast" },
        { "Image", "image", "Sprite Type FillMethod FillAmount FillClockwise FillOrigin FillCenter PreserveAspect SetNativeSize", "PixelsPerUnitMultiplier PreferredWidth" },
        { "Text", "text", "Value Font FontSize FontStyle LineSpacing Alignment SupportRichText PreferredWidth PreferredHeight", "HorizontalOverflow ResizeTextForBestFit LineCount GetCaretRect GetIndexAt" },
        { "RawImage", "raw", "Texture UVRect SetNativeSize Color", "" },
        { "InputField", "input", "OnValueChanged OnEndEdit OnSubmit TextComponent Placeholder Text CharacterLimit ContentType ReadOnly IsFocused CaretPosition SetTextWithoutNotify ActivateInputField DeactivateInputField SelectAll Interactable", "AsteriskChar CaretBlinkRate SelectedText OnPointerDown OnUpdateSelected" },
        { "ScrollRect", "scroll", "OnValueChanged Content Viewport Horizontal Vertical MovementType Elasticity Inertia DecelerationRate ScrollSensitivity Velocity IsDragging NormalizedPosition HorizontalNormalizedPosition VerticalNormalizedPosition StopMovement", "OnDrag OnBeginDrag OnScroll" },
        { "ToggleGroup", "group", "AllowSwitchOff AnyTogglesOn GetFirstActiveToggle SetAllTogglesOff", "Toggles ActiveToggles NotifyToggleOn" },
        { "Canvas", "canvas", "SortOrder ScaleFactor IsRootCanvas RootCanvas RectNode", "RefreshLayout" },
        { "CanvasScaler", "scaler", "ScaleMode ScaleFactor ReferenceResolution ScreenMatchMode MatchWidthOrHeight", "ScaleFor" },
        { "Mask", "mask", "ShowMaskGraphic", "" },
        { "HorizontalLayoutGroup", "row", "Padding ChildAlignment RectNode Spacing ChildForceExpandWidth ChildForceExpandHeight ChildControlWidth ChildControlHeight", "MinWidth PreferredWidth SetLayoutHorizontal CalculateLayoutInputVertical" },
        { "GridLayoutGroup", "grid", "Padding ChildAlignment StartCorner StartAxis CellSize Spacing Constraint ConstraintCount", "SetLayoutVertical LayoutPriority" },
        { "LayoutElement", "element", "IgnoreLayout MinWidth MinHeight PreferredWidth PreferredHeight FlexibleWidth FlexibleHeight LayoutPriority", "CalculateLayoutInputHorizontal" },
        { "ContentSizeFitter", "fitter", "HorizontalFit VerticalFit", "SetLayoutHorizontal" },
        { "AspectRatioFitter", "aspect", "Mode AspectRatio", "SetLayoutVertical" },
        { "LayoutRebuilder", "Orvex.UI.LayoutRebuilder", "MarkLayoutForRebuild ForceRebuildLayoutImmediate", "RebuildPending" },
        { "RectOffset", "Orvex.UI.RectOffset", "All New", "" },
        { "Quaternion", "Orvex.Quaternion", "Identity New Euler", "Slerp CreateFromYawPitchRoll" },
        { "Rect", "Orvex.Rect.New(0, 0, 2, 2)", "x y width height Contains", "Min Max Center" },
    };

    /// <summary>
    /// Runs one row of Reach. The receiver text is pasted into the script as an expression and
    /// evaluated once, then both name lists are split at white space and tested one name at a time.
    /// The script returns the exported names it could not reach and the hidden names it could, so a
    /// failure prints the offending members. An empty list, as in the hidden column of Sprite,
    /// gives no names to test and passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reach))]
    public void A_type_exports_exactly_its_members(string type, string receiver, string exported, string hidden)
    {
        // Must come first: receivers such as controller or bundle are globals that this call
        // creates.
        StartProbes();

        // How reachable decides: a value that is not nil counts at once, and false is not nil, so
        // a flag that is off is found. For nil it tries to write a table. An error saying "has no
        // member" means unknown, while another error, such as a refused type, means the member
        // exists. If the write succeeds, the owner may be a plain table that just took a new
        // field; rawget finds the sentinel there, the field is removed and the name counts as
        // unreachable. The doubled braces are C# holes, and single ones belong to Lua.
        object?[] result = Lua.DoString($$"""
            local owner = {{receiver}}
            local sentinel = {}
            local function reachable(name)
              if owner[name] ~= nil then return true end
              local ok, err = pcall(function() owner[name] = sentinel end)
              if not ok then return not tostring(err):find('has no member', 1, true) end
              -- A value crosses as a plain table, which takes any field.
              local plain = type(owner) == 'table' and rawequal(rawget(owner, name), sentinel)
              if plain then rawset(owner, name, nil) end
              return not plain
            end
            local missing, extra = {}, {}
            for name in ('{{exported}}'):gmatch('%S+') do
              if not reachable(name) then missing[#missing + 1] = name end
            end
            for name in ('{{hidden}}'):gmatch('%S+') do
              if reachable(name) then extra[#extra + 1] = name end
            end
            return table.concat(missing, ' '), table.concat(extra, ' ')
            """, type);

        // First the missing names, then the extra ones; both strings must be empty.
        Assert.Equal(new object?[] { "", "" }, result);
    }

    // The own types scripts reach: the 21 with bindings, the extensions class, and two more that listed members
    // need: LoaderMode names the mode the loaders' Load takes, and FromToNumber is what ParseMinMaxNumber returns;
    // AdEnd names how a played ad ended, for the end callbacks the ad plays take beside their result; AppEngine
    // (its GetConfig) and ZWWWLoader let a game read its own settings and fetch from its server.
    static readonly string[] OwnTypes =
    [
        "AdEnd", "AdsMgr", "QR", "QRCode", "Screenshot", "Zorbit.AppEngine", "Zorbit.AssetBundleLoader", "Zorbit.AssetFileLoader",
        "Zorbit.CRovantState", "Zorbit.FromToNumber", "Zorbit.InstanceAssetLoader", "Zorbit.LoaderMode", "Zorbit.Log", "Zorbit.SceneLoader",
        "Zorbit.SpriteLoader", "Zorbit.StaticAssetLoader", "Zorbit.UI.UIModule", "Zorbit.ZAsync", "Zorbit.ZBehaviour",
        "Zorbit.ZTool", "Zorbit.ZWWWLoader", "Zorbit.ZorbitExtensions", "ZorbitSuite.Cookie", "ZorbitSuite.LuaModule", "ZorbitSuite.LuaUIController",
        "ZorbitSuite.TimerHelper", "bricol.PointerDownUpEvent",
    ];

    /// <summary>
    /// Guards the list in both directions: a newly bound type that is not in OwnTypes fails this
    /// test, and so does a listed type that has lost its binding.
    /// </summary>
    [Fact]
    public void Scripts_reach_the_listed_own_types_and_no_other()
    {
        // Plain StartLua and not StartProbes, so no probe globals are added to the tables walked
        // below.
        StartLua();

        // Walks the globals from _G and collects the dotted paths of types. A table with a
        // metatable, or one holding nothing but numbers (an enum), is a type and is not entered;
        // another table is taken as a namespace and searched, so Zorbit leads to Zorbit.UI and on
        // to Zorbit.UI.UIModule. An empty table is no enum and yields nothing. The libraries are
        // skipped at the top level only. _G has to be among them, since it contains itself and the
        // walk would not end. Orvex is skipped too, so engine types are not checked here.
        object? found = Run("""
            local libraries = { string = 1, table = 1, math = 1, io = 1, os = 1, debug = 1, coroutine = 1, utf8 = 1, package = 1, _G = 1, Orvex = 1 }
            local found = {}
            local function isEnum(t)
              for _, v in pairs(t) do if type(v) ~= 'number' then return false end end
              return next(t) ~= nil
            end
            local function walk(t, prefix)
              for name, value in pairs(t) do
                if type(value) == 'table' and not (prefix == '' and libraries[name]) then
                  local path = prefix .. name
                  if getmetatable(value) ~= nil or isEnum(value) then found[#found + 1] = path else walk(value, path .. '.') end
                end
              end
            end
            walk(_G, '')
            table.sort(found)
            return table.concat(found, ' ')
            """);

        // Sorting here means the order of the array does not matter. Ordinal order puts capitals
        // before small letters, so the bricol entry comes last, and the sorted Lua list has to
        // agree.
        Assert.Equal(string.Join(' ', OwnTypes.Order(StringComparer.Ordinal)), found);
    }

    /// <summary>
    /// Looks for the type under its namespace and for the method that would add such a behaviour to
    /// an object.
    /// </summary>
    [Fact]
    public void Lua_behaviours_are_out_of_scripts_reach()
    {
        StartLua();
        Lua.SetGlobal("host", new SceneObject("Host"));

        // The last call in a Lua return list expands to its results, so the array holds the type
        // lookup first, then the success flag of pcall, then its error message. pcall keeps the
        // failing call from ending the script.
        object?[] result = Lua.DoString("return ZorbitSuite.LuaBehaviour, pcall(function() return host:AddLuaComponent('Behaviours/Adder') end)", "test");

        // A name that is not bound reads as nil from the namespace table, which arrives here as
        // null.
        Assert.Null(result[0]);
        Assert.Equal(false, result[1]);
    }

    /// <summary>
    /// StartTask accepts a Lua table that acts as an enumerator: MoveNext is called to advance, its
    /// result says whether to go on, and Current holds what to wait for.
    /// </summary>
    [Fact]
    public void A_Lua_table_runs_as_a_frame_task_and_waits_for_what_it_yields()
    {
        StartLua();
        // An AudioSource serves as host because it is a behaviour and so offers StartTask to
        // scripts.
        Lua.SetGlobal("host", new SceneObject("Host").AddComponent<AudioSource>());

        // The four waits cover a bare number of seconds, a wait object, the end of the frame and a
        // condition. The fifth MoveNext finds no wait left: step is 5, the list has 4 entries, so
        // it returns false and the task ends. The variable task is left global on purpose of the
        // later script, which reads IsDone from it.
        Run("""
            local waits = { 0.05, Orvex.WaitForSeconds.New(0.05), Orvex.WaitForEndOfFrame.New(),
              Orvex.WaitUntil.New(function() return Orvex.Time.FrameCount >= 10 end) }
            local step = 0
            task = host:StartTask({
              MoveNext = function(self)
                step = step + 1
                note('step ' .. step .. ' frame ' .. Orvex.Time.FrameCount)
                self.Current = waits[step]
                return step <= #waits
              end,
            })
            """);
        // The last step is due in frame 10, so twelve frames are enough to finish.
        Frames(12);

        // Step 1 runs at once inside StartTask, in frame 0. Each 0.05 second wait takes three
        // frames, giving frames 3 and 6. The end-of-frame wait resumes within frame 6, so step 4
        // shows the same number, and the condition holds from frame 10.
        Assert.Equal(["step 1 frame 0", "step 2 frame 3", "step 3 frame 6", "step 4 frame 6", "step 5 frame 10"], Notes);
        Assert.Equal(true, Run("return task.IsDone"));
    }

    /// <summary>
    /// Pairs a script expression with the value it must give. Lua integers come back as long and
    /// Lua floats as double, hence 3L for an enum member but 3.0 for a RectOffset side. The
    /// quaternion row adds 0.5 before math.floor to round, so a result a hair under 90 still gives
    /// 90. The rows on bundle, atlas and texture depend on what StartProbes builds: gem sits at x =
    /// 4 of its sheet, for example.
    /// </summary>
    [Theory]
    [InlineData("Orvex.Prefs.GetInt('absent')", 0L)]
    [InlineData("Orvex.Prefs.GetInt('absent', 5)", 5L)]
    [InlineData("Orvex.Prefs.GetString('absent')", "")]
    [InlineData("Orvex.Scenes.GetLoadedScene(0).Name", "Main")]
    [InlineData("Orvex.Scenes.GetLoadedScene('Main').Name", "Main")]
    [InlineData("Orvex.Scenes.GetLoadedScene('None')", null)]
    [InlineData("Orvex.Rect.New(0, 0, 2, 2):Contains(Orvex.Vector2.New(1, 1))", true)]
    [InlineData("Orvex.Rect.New(0, 0, 2, 2):Contains(Orvex.Vector2.New(3, 1))", false)]
    [InlineData("math.floor(Orvex.Quaternion.Euler(0, 90, 0):ToEulerAngles().y + 0.5)", 90L)]
    [InlineData("Orvex.Quaternion.Identity.w", 1.0)]
    [InlineData("Orvex.UI.RectOffset.All(3).bottom", 3.0)]
    [InlineData("bundle:LoadAsset('wood.png').Width", 4L)]
    [InlineData("Orvex.Resources.Load('absent')", null)]
    [InlineData("atlas:GetSprite('gem').Rect.x", 4.0)]
    [InlineData("texture:GetPixel(0, 0).a", 0.0)]
    [InlineData("Orvex.UI.GridLayoutGroup.Corner.LowerRight", 3L)]
    [InlineData("Orvex.UI.AspectRatioFitter.AspectMode.FitInParent", 3L)]
    public void Overloads_and_optional_arguments_take_the_shape_the_script_calls(string expression, object? expected)
    {
        StartProbes();

        Assert.Equal(expected, Run("return " + expression));
    }

    /// <summary>
    /// The counterpart of the theory above: calls whose argument list matches no exported form have
    /// to fail as Lua errors that a script can catch.
    /// </summary>
    [Theory]
    [InlineData("Orvex.Resources.Load('absent', 'Texture2D')")]
    [InlineData("bundle:LoadAsset('wood.png', 'Texture2D')")]
    [InlineData("Orvex.Prefs.GetInt('absent', 5, 6)")]
    public void Forms_taking_a_class_object_or_too_many_arguments_are_Lua_errors(string call)
    {
        StartProbes();

        // pcall turns the error into a false first result, so DoString itself returns normally.
        object?[] result = Lua.DoString($"return pcall(function() return {call} end)", "test");

        Assert.Equal(false, result[0]);
    }

    /// <summary>
    /// Covers handing Lua functions to host events: the two widget events are raised by the script
    /// itself, and the scene load reports when it is done.
    /// </summary>
    [Fact]
    public void Widget_events_and_scene_loads_call_Lua_functions_with_their_values()
    {
        // Also registers the scene Probe, which the script loads by name.
        StartProbes();

        // Invoke calls its listeners straight away, so the first two notes are written while this
        // script runs. The load was started before them but completes later, in a following frame.
        // The handlers read fields of what they receive, such as position.y and done.Scene.Name,
        // which shows that arguments arrive as usable values and not as bare handles.
        Run("""
            input.OnEndEdit:AddListener(function(text) note('ended ' .. text) end)
            scroll.OnValueChanged:AddListener(function(position) note('scrolled ' .. position.y) end)
            local load = Orvex.Scenes.LoadAsync('Probe', Orvex.LoadSceneMode.Additive)
            load.Completed:Add(function(done) note('loaded ' .. done.Scene.Name .. ' ' .. tostring(done.IsDone)) end)
            input.OnEndEdit:Invoke('typed')
            scroll.OnValueChanged:Invoke(Orvex.Vector2.New(0, 0.5))
            """);
        // Gives the load frames in which to complete.
        Frames(3);

        // The order is part of the check: the load's note comes last although its handler was
        // added before the two Invoke calls.
        Assert.Equal(["ended typed", "scrolled 0.5", "loaded Probe true"], Notes);
    }

    // Each loader's completion callback type takes a Lua function.
    [Theory]
    [InlineData("Zorbit.AssetFileLoader.Load('textures/wood.png', function(ok, asset) note(tostring(ok), asset.Width) end, Zorbit.LoaderMode.Sync)", "true 4")]
    [InlineData("Zorbit.StaticAssetLoader.Load('textures/wood.png', function(ok, asset) note(tostring(ok), asset.Height) end, Zorbit.LoaderMode.Sync)", "true 4")]
    [InlineData("Zorbit.AssetBundleLoader.Load('textures/wood.png.bytes', function(ok, ab) note(tostring(ok), tostring(ab:Contains('wood.png'))) end, Zorbit.LoaderMode.Sync)", "true true")]
    [InlineData("Zorbit.SpriteLoader.Load('images/heath.png', function(ok, sprite) note(tostring(ok), sprite.Texture.Width) end)", "true 4")]
    [InlineData("Zorbit.InstanceAssetLoader.Preload('textures/wood.png', function(ok) note(tostring(ok)) end)", "true")]
    [InlineData("Zorbit.AssetFileLoader.Load('textures/none.png', function(ok, asset) note(tostring(ok), tostring(asset)) end)", "false nil")]
    public void Loader_callbacks_take_Lua_functions(string call, string heard)
    {
        // Writes the bundles the rows load. There is none for textures/none.png, so that row
        // expects false and nil.
        StartProbes();
        ClearLogs();

        Run(call);
        // A synchronous load may have called back already, in which case the condition holds at
        // once; the others need frames to pass.
        RunUntil(() => Notes.Count > 0, "the loader's callback");

        // Comparing the whole list also catches a callback that has run twice by this point. The
        // values given to note appear joined by a space, as in "true 4".
        Assert.Equal([heard], Notes);
    }

    // One object of every bound engine type that a row needs an instance of, as globals.
    void StartProbes()
    {
        // Comes first, since the scripts, scene objects and globals below need the running engine
        // and Lua state.
        StartLua();
        // The file name is the asset path plus .bytes. Scripts ask the asset loaders for
        // textures/wood.png, while AssetBundleLoader is given the full bundle name.
        WriteBundle("textures/wood.png.bytes", Texture("wood"));
        // This bundle holds a sprite and not a bare texture, which is what the SpriteLoader row
        // reads sprite.Texture from.
        WriteBundle("images/heath.png.bytes", new Sprite("heath.png", Texture("heath")));
        // Makes the name known to Scenes, so that LoadAsync('Probe') in the rows and tests can
        // find it.
        Scenes.Register(new SceneDescription("Probe"));
        // Written before the window is made and initialised below, so its script is there to be
        // loaded.
        WriteScript("UI/Probe/Probe", "return { OnInit = function() end }");
        WriteScript("Behaviours/Probe", "return {}");

        LuaUIController controller = Window("Probe");
        controller.OnInit();
        var probe = new SceneObject("Probe");
        // Added ahead of the UI components that the dictionary puts on the same object.
        probe.AddComponent<RectNode>();
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // At 8 × 8 the sheet has room for two separate 4 × 4 sprites: coin at (0, 0) and gem at
        // (4, 4).
        Texture2D sheet = Texture("sheet", 8, 8);
        // The keys are the names that the receivers in Reach and the scripts in the tests use, so
        // renaming one breaks them. Entries are evaluated from top to bottom, and many add their
        // component to the shared probe object on the way; text, raw, input, row and grid get
        // objects of their own through Component. The bundle is loaded in Sync mode so that its
        // Bundle property is already set when it is read on the same line.
        var globals = new Dictionary<string, object>
        {
            ["controller"] = controller,
            ["probe"] = probe,
            ["audio"] = probe.AddComponent<AudioSource>(),
            ["image"] = probe.AddComponent<Image>(),
            ["canvas"] = probe.AddComponent<Canvas>(),
            ["scaler"] = probe.AddComponent<CanvasScaler>(),
            ["mask"] = probe.AddComponent<Mask>(),
            ["element"] = probe.AddComponent<LayoutElement>(),
            ["fitter"] = probe.AddComponent<ContentSizeFitter>(),
            ["aspect"] = probe.AddComponent<AspectRatioFitter>(),
            ["scroll"] = probe.AddComponent<ScrollRect>(),
            ["group"] = probe.AddComponent<ToggleGroup>(),
            ["text"] = Component<Text>("Text"),
            ["raw"] = Component<RawImage>("Raw"),
            ["input"] = Component<InputField>("Input"),
            ["row"] = Component<HorizontalLayoutGroup>("Row"),
            ["grid"] = Component<GridLayoutGroup>("Grid"),
            ["events"] = events,
            ["pointer"] = new PointerEventData(events),
            ["bundle"] = Zorbit.AssetBundleLoader.Load("textures/wood.png.bytes", null, LoaderMode.Sync).Bundle!,
            ["texture"] = sheet,
            ["sprite"] = new Sprite("coin", sheet, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f)),
            ["atlas"] = new SpriteAtlas("coins", [new Sprite("gem", sheet, new Rect(4, 4, 4, 4), new Vector2(0.5f, 0.5f))]),
            ["font"] = new Font("probe", [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], "Probe Sans"),
        };
        foreach ((string name, object value) in globals)
        {
            Lua.SetGlobal(name, value);
        }
    }

    /// <summary>
    /// Makes a new object for one component. The RectNode goes on first, so the component finds its
    /// rectangle when it is added.
    /// </summary>
    static T Component<T>(string name)
        where T : Component
    {
        var obj = new SceneObject(name);
        obj.AddComponent<RectNode>();
        return obj.AddComponent<T>();
    }
}
