/*
 * Checks how game code reaches files in an Android package through an emulated Java helper class.
 * The constructor starts an Android engine and writes a small zip at Application.DataPath, and the
 * tests then ask ZorbitAndroidPlugin for its entries or call Java classes directly by name.
 * Failures on the Java side arrive as a JavaException carrying the Java class name. xUnit makes a
 * new instance for each test, so a test may overwrite the package or start another engine without
 * disturbing the rest. The last test registers a class of its own to cover objects, constructors
 * and static fields.
 */
using System.IO.Compression;
using System.Text;
using Orvex;
using Orvex.Android;

namespace Zorbit.Tests;

public sealed class AndroidBridgeTests : ShellTest
{
    /// <summary>
    /// 0xFF cannot occur in UTF-8, so these bytes would not survive being passed through as text.
    /// </summary>
    static readonly byte[] Script = [0x1B, 0x4C, 0x75, 0x61, 0x00, 0xFF];

    public AndroidBridgeTests()
    {
        // Comes first, because the path of the package is taken from the running application.
        StartEngine(DevicePlatform.Android);
        // Creating a zip does not create its folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Application.DataPath)!);
        using ZipArchive zip = ZipFile.Open(Application.DataPath, ZipArchiveMode.Create);
        // The zip is closed when the constructor returns, and only then is its directory of
        // entries written, so nothing can be looked up in it before that.
        Add(zip, "assets/Lua/Game.lua.bytes", Script);
        Add(zip, "assets/Texts/welcome.txt", Encoding.UTF8.GetBytes("欢迎 welcome"));
        Add(zip, "assets/bin/resources.bytes", [1]);
        Add(zip, "classes.dex", [2]);
        // A folder entry with no file in it, for the cases where the name exists but is not a
        // file.
        zip.CreateEntry("assets/Empty/");
    }

    static void Add(ZipArchive zip, string name, byte[] data)
    {
        using Stream stream = zip.CreateEntry(name).Open();
        // The stream closes on return, which matters because a zip being created allows only one
        // entry to be open for writing at a time.
        stream.Write(data);
    }

    [Theory]
    [InlineData("Lua/Game.lua.bytes", true)]
    [InlineData("Texts/welcome.txt", true)]
    [InlineData("lua/game.lua.bytes", false)]
    [InlineData("Lua/Missing.lua.bytes", false)]
    [InlineData("Empty/", false)]
    [InlineData("Empty", false)]
    [InlineData("classes.dex", false)]
    [InlineData("/Lua/Game.lua.bytes", false)]
    [InlineData("", false)]
    public void The_helper_finds_files_under_assets_of_the_package_by_exact_name(string path, bool exists)
    {
        // The path is taken below "assets/" exactly as given: other letter case, a leading slash
        // and a file beside that folder all miss, and "Empty/" is refused although the zip has an
        // entry of that name.
        Assert.Equal(exists, ZorbitAndroidPlugin.IsAssetExists(path));
    }

    [Fact]
    public void The_helper_reads_packaged_bytes_and_text()
    {
        Assert.Equal(Script, ZorbitAndroidPlugin.GetAssetBytes("Lua/Game.lua.bytes"));
        Assert.Equal("欢迎 welcome", ZorbitAndroidPlugin.GetAssetString("Texts/welcome.txt"));
        // The resource module takes the same relative path and must give the same bytes.
        Assert.Equal(Script, ZResourceModule.LoadSyncFromStreamingAssets("Lua/Game.lua.bytes"));
    }

    [Fact]
    public void Reading_a_missing_file_raises_what_Java_raises()
    {
        var error = Assert.Throws<JavaException>(() => ZorbitAndroidPlugin.GetAssetBytes("Lua/Missing.lua.bytes"));

        Assert.Equal("java.io.FileNotFoundException", error.JavaClass);
        // The message is the Java class name, a colon and the detail, here the path as the caller
        // gave it.
        Assert.Equal("java.io.FileNotFoundException: Lua/Missing.lua.bytes", error.Message);
    }

    [Fact]
    public void A_package_that_is_not_a_zip_is_an_IO_error()
    {
        File.WriteAllText(Application.DataPath, "not a zip");

        // Even a question that normally gets a yes or no raises here, so a broken package is not
        // mistaken for a missing file.
        var error = Assert.Throws<JavaException>(() => ZorbitAndroidPlugin.IsAssetExists("Lua/Game.lua.bytes"));
        Assert.Equal("java.io.IOException", error.JavaClass);
        Assert.Contains(Application.DataPath, error.Message);
    }

    [Fact]
    public void A_package_rewritten_while_running_is_read_afresh()
    {
        // Also makes the package get read once before it changes, so that an outdated list of
        // entries would show up below.
        Assert.False(ZorbitAndroidPlugin.IsAssetExists("Lua/New.lua.bytes"));
        // The block closes the zip before the next question, since changes are written out on
        // closing.
        using (ZipArchive zip = ZipFile.Open(Application.DataPath, ZipArchiveMode.Update))
        {
            Add(zip, "assets/Lua/New.lua.bytes", [3]);
        }

        Assert.True(ZorbitAndroidPlugin.IsAssetExists("Lua/New.lua.bytes"));
    }

    /// <summary>
    /// Pairs part of the expected message with a call that goes wrong in one way: name, number of
    /// arguments, argument type, result type or field. Asking for the wrong result type counts as a
    /// missing member too.
    /// </summary>
    public static TheoryData<string, Action<JavaClass>> WrongCalls => new()
    {
        { "no static method with name='openAsset'", h => h.CallStatic<bool>("openAsset", "x") },
        { "no static method with name='isAssetExists' and arguments ()", h => h.CallStatic<bool>("isAssetExists") },
        { "no static method with name='isAssetExists' and arguments (String, String)", h => h.CallStatic<bool>("isAssetExists", "a", "b") },
        { "no static method with name='getAssetBytes' and arguments (Int32)", h => h.CallStatic<byte[]>("getAssetBytes", 5) },
        { "'isAssetExists' of class com.zorbit.android.AndroidHelper gives Boolean, not Int32", h => h.CallStatic<int>("isAssetExists", "x") },
        { "no static field with name='assets'", h => h.GetStatic<string>("assets") },
    };

    [Theory]
    [MemberData(nameof(WrongCalls))]
    public void A_method_or_field_the_class_lacks_raises_no_such_member(string detail, Action<JavaClass> call)
    {
        // Looked up outside the checked call, so an exception from finding the class cannot pass
        // for one about the member.
        var helper = new JavaClass(AndroidHelper.ClassName);

        var error = Assert.Throws<JavaException>(() => call(helper));

        Assert.Contains(detail, error.Message);
        // The shared beginning of Java's NoSuchMethodError and NoSuchFieldError.
        Assert.StartsWith("java.lang.NoSuch", error.JavaClass);
    }

    [Fact]
    public void A_null_path_is_a_null_pointer()
    {
        // The cast passes one argument that is null. A bare null could be taken for the whole
        // argument list.
        var error = Assert.Throws<JavaException>(() => new JavaClass(AndroidHelper.ClassName).CallStatic<bool>("isAssetExists", (object?)null));

        Assert.Equal("java.lang.NullPointerException", error.JavaClass);
    }

    [Fact]
    public void An_unknown_class_is_not_found()
    {
        var error = Assert.Throws<JavaException>(() => new JavaClass("com.example.Missing"));
        var construct = Assert.Throws<JavaException>(() => new JavaObject("com.example.Missing"));

        Assert.Equal("java.lang.ClassNotFoundException: com.example.Missing", error.Message);
        Assert.Equal(error.Message, construct.Message);
    }

    [Theory]
    [InlineData(DevicePlatform.Windows)]
    [InlineData(DevicePlatform.Editor)]
    public void Without_the_helper_class_the_plugin_names_the_missing_library(DevicePlatform platform)
    {
        // Replaces the Android engine from the constructor with one that has no helper class.
        StartEngine(platform);

        var error = Assert.Throws<InvalidOperationException>(() => ZorbitAndroidPlugin.IsAssetExists("Lua/Game.lua.bytes"));

        Assert.Equal("[ZorbitAndroidPlugin]Error on Android Plugin. Check if Zorbit.Android.jar file exist in your Plugins/Android/libs? Zorbit DLL mode also not support.", error.Message);
        // The failed Java lookup is kept as the inner exception of the plugin's own error.
        Assert.IsType<JavaException>(error.InnerException);
    }

    [Fact]
    public void The_plugin_follows_a_new_engine_to_its_package()
    {
        // Uses the plugin with the first engine, so that anything it holds on to would give the
        // wrong answer after the switch.
        Assert.True(ZorbitAndroidPlugin.IsAssetExists("Lua/Game.lua.bytes"));

        // No package is written for this profile, and the answer expected below is a plain false,
        // not an error.
        StartEngine(DevicePlatform.Android, s => ApplicationSettings.ForProfile(DevicePlatform.Android, Root + "/second"));

        Assert.False(ZorbitAndroidPlugin.IsAssetExists("Lua/Game.lua.bytes"));
    }

    /// <summary>A registered class with a static field, a constructor and instance methods, like the platform classes the host emulates.</summary>
    sealed class Greeter() : EmulatedJavaClass("com.example.Greeter")
    {
        /// <summary>
        /// Names other than DEFAULT go to the base class, as unmatched constructor arguments and
        /// methods do further down.
        /// </summary>
        protected override object? GetStatic(string field) =>
            field == "DEFAULT" ? new Instance(this, "world") : base.GetStatic(field);

        /// <summary>
        /// A single string is accepted even when it is null, which gives "nobody". Other arguments,
        /// such as (1, 2), fall to the base class, where the call ends in a JavaException.
        /// </summary>
        protected override EmulatedJavaObject Construct(object?[] args) =>
            IsOneString(args, out string? name) ? new Instance(this, name ?? "nobody") : base.Construct(args);

        public sealed class Instance(EmulatedJavaClass javaClass, string name) : EmulatedJavaObject(javaClass)
        {
            /// <summary>
            /// Arguments take part in the choice: "greet" matches only without any, and "greetLike"
            /// only with one Instance, whose name it asks for through the same dispatch.
            /// </summary>
            protected override object? Call(string method, object?[] args) => method switch
            {
                "greet" when args.Length == 0 => $"hello {name}",
                "greetLike" when args is [Instance other] => $"hello {name} and {other.Call("name", [])}",
                "name" => name,
                _ => base.Call(method, args),
            };
        }
    }

    [Fact]
    public void Registered_classes_hand_out_objects_whose_methods_are_called_by_name()
    {
        // Must precede the lookups below, which find the class by its name.
        Engine!.JavaClasses.Register(new Greeter());

        JavaObject fallback = new JavaClass("com.example.Greeter").GetStatic<JavaObject>("DEFAULT");
        var made = new JavaObject("com.example.Greeter", "Ann");

        Assert.Equal("com.example.Greeter", made.ClassName);
        Assert.Equal("hello world", fallback.Call<string>("greet"));
        // The object passed in reaches Call as the Instance behind it, or the pattern there would
        // not match.
        Assert.Equal("hello Ann and world", made.Call<string>("greetLike", fallback));
        Assert.Throws<JavaException>(() => made.Call("wave"));
        Assert.Throws<JavaException>(() => new JavaObject("com.example.Greeter", 1, 2));
        // A second class of the same name is refused as a mistake of the host, with an
        // ArgumentException and not a Java one.
        Assert.Throws<ArgumentException>(() => Engine.JavaClasses.Register(new Greeter()));
        Assert.True(Engine.JavaClasses.Unregister("com.example.Greeter"));
        Assert.Throws<JavaException>(() => new JavaClass("com.example.Greeter"));
    }
}
