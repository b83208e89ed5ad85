/*
 * Plants faults in a small valid product and checks the file, line and message of the errors the
 * packer reports. The constructor writes the valid product, the theory adds one fault from Cases
 * to it, and the separate facts cover faults that need several files, links or changed options.
 * Faults in the sources arrive as PackError entries of a PackException, while an unusable output
 * folder is an ArgumentException. As the starting product has no errors of its own, a single
 * reported error must come from the planted fault.
 */
namespace Zorbit.Pack.Tests;

/// <summary>Each kind of bad source stops the pack with an error naming the file, the line and what was wrong.</summary>
public sealed class SourceErrorTests : PackTest
{
    const string Badge = "components:\n  - class: Zorbit.Pack.Tests.Badge\n";

    /// <summary>
    /// Runs before each case, so no case sees the files of another. Common.atlas holds only the
    /// Coin sprite, which the "missing sprite" case expects to see listed in its message.
    /// </summary>
    public SourceErrorTests()
    {
        Product
            .Write("AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n")
            .Write("Lua/Game.lua", "return {}\n")
            .Write("Art/Coin.svg", TestProduct.Svg(8, 8, "green"))
            .Write("UI/Common.atlas", "sprites: [Art/Coin.svg]\n");
        // Lies beside the product folder, not in it, so "../Outside.svg" names a file that exists.
        // The cases using that path are therefore refused for leaving the product, not for a
        // missing file.
        File.WriteAllText(Path.Combine(Product.Root, "Outside.svg"), TestProduct.Svg(8, 8, "red"));
    }

    public static TheoryData<string, string, string, int, string> Cases => new()
    {
        { "malformed YAML", "UI/Bad.uitpl:children:\n  - name: A\n   rect: {}\n", "UI/Bad.uitpl", 3, "malformed YAML" },
        { "duplicate key", "UI/Bad.uitpl:name: A\nname: B\n", "UI/Bad.uitpl", 2, "Duplicate key" },
        { "key without a value", "UI/Bad.uitpl:- - - :\n", "UI/Bad.uitpl", 1, "malformed YAML: this key has no value" },
        { "alias naming no anchor", "UI/Bad.uitpl:name: *nobody\n", "UI/Bad.uitpl", 1, "the alias *nobody names no anchor" },
        { "missing asset", $"UI/Bad.uitpl:{Badge}    icon: !asset Art/Nope.svg\n", "UI/Bad.uitpl", 3, "there is no file 'Art/Nope.svg'" },
        { "misspelled case", $"UI/Bad.uitpl:{Badge}    icon: !asset art/coin.svg\n", "UI/Bad.uitpl", 3, "spelled 'Art/Coin.svg' on disk" },
        { "missing sprite", $"UI/Bad.uitpl:{Badge}    icon: !asset UI/Common.atlas#Star\n", "UI/Bad.uitpl", 3, "has no sprite 'Star'; its sprites are Coin" },
        { "missing node", $"UI/Bad.uitpl:{Badge}    target: !node Panel/Nope\nchildren:\n  - name: Panel\n", "UI/Bad.uitpl", 3, "there is no object 'Nope'" },
        { "ambiguous node", $"UI/Bad.uitpl:{Badge}    target: !node Twin\nchildren:\n  - name: Twin\n  - name: Twin\n", "UI/Bad.uitpl", 3, "2 objects there are named 'Twin'" },
        { "wrong asset type", $"UI/Bad.uitpl:{Badge}    font: !asset Art/Coin.svg\n", "UI/Bad.uitpl", 3, "the field takes a Orvex.Font" },
        { "reference without tag", $"UI/Bad.uitpl:{Badge}    icon: Art/Coin.svg\n", "UI/Bad.uitpl", 3, "write !asset PATH" },
        { "path leaving the product", $"UI/Bad.uitpl:{Badge}    icon: !asset ../Outside.svg\n", "UI/Bad.uitpl", 3, "leaves the product folder" },
        { "absolute path", $"UI/Bad.uitpl:{Badge}    icon: !asset /etc/passwd\n", "UI/Bad.uitpl", 3, "is absolute" },
        { "atlas image leaving the product", "UI/Bad.atlas:sprites:\n  - ../Outside.svg\n", "UI/Bad.atlas", 2, "leaves the product folder" },
        { "unknown component", "UI/Bad.uitpl:components:\n  - class: Orvex.UI.Nope\n", "UI/Bad.uitpl", 2, "no component class named 'Orvex.UI.Nope'" },
        { "unknown field", $"UI/Bad.uitpl:{Badge}    colour: red\n", "UI/Bad.uitpl", 3, "has no serialised field 'colour'" },
        { "bad number", $"UI/Bad.uitpl:{Badge}    size: [1, x]\n", "UI/Bad.uitpl", 3, "not 'x'" },
        { "bad enumeration", $"UI/Bad.uitpl:{Badge}    kind: Silver\n", "UI/Bad.uitpl", 3, "one of Plain, Gold" },
        { "unknown node key", "UI/Bad.uitpl:chidren: []\n", "UI/Bad.uitpl", 1, "no key 'chidren'" },
        { "svg linking a file", "Art/Bad.svg:<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"4\" height=\"4\">\n  <image xlink:href=\"../Outside.svg\" width=\"4\" height=\"4\"/>\n</svg>\n", "Art/Bad.svg", 2, "cannot reach other files" },
        { "svg with a document type", "Art/Bad.svg:<!DOCTYPE svg [ <!ENTITY x SYSTEM \"file:///etc/passwd\"> ]>\n<svg xmlns=\"http://www.w3.org/2000/svg\">&x;</svg>\n", "Art/Bad.svg", 1, "malformed SVG" },
        { "material property the shader lacks", "Materials/Bad.mat:shader: Diffuse\nproperties:\n  _Glow: 1\n", "Materials/Bad.mat", 3, "has no property '_Glow'; its properties are _MainTex, _Color" },
        { "material texture missing", "Materials/Bad.mat:shader: Diffuse\nproperties:\n  _MainTex: Art/Nope.png\n", "Materials/Bad.mat", 3, "there is no file 'Art/Nope.png'" },
        { "font package not installed", "Fonts/Bad.font:package: \"@nowhere/font\"\nfile: A.ttf\n", "Fonts/Bad.font", 1, "is not installed" },
        { "font file leaving its package", $"Fonts/Bad.font:package: {TestProduct.FontPackage}\nfile: ../../Outside.svg\n", "Fonts/Bad.font", 2, "leaves the package" },
        { "shader with a built-in name", "Shaders/Bad.shader:name: Diffuse\n", "Shaders/Bad.shader", 1, "is a built-in shader" },
        { "malformed AppConfigs", "AppConfigs.ini:[ZorbitSuite.Lua]\nLuaPath = Lua\nnot a setting\n", "AppConfigs.ini", 3, "neither a [Section]" },
        { "unknown file kind", "Art/Layers.psd:binary", "Art/Layers.psd", 0, "no packer takes '.psd' files" },
        { "script outside the scripts folder", "Scripts/Stray.lua:return 1\n", "Scripts/Stray.lua", 0, "outside the scripts folder 'Lua'" },
        { "scene referred to", $"UI/Bad.uitpl:{Badge}    prefab: !asset Scenes/A.scene\n", "UI/Bad.uitpl", 3, "scenes are loaded by name" },
        { "Lua syntax error", "Lua/Bad.lua:local t = {\n  a = 1,\n  b = = 2,\n}\nreturn t\n", "Lua/Bad.lua", 3, "Lua syntax error: unexpected symbol near '='" },
        { "Lua block left open", "Lua/Bad.lua:function f()\n  return 1\n", "Lua/Bad.lua", 3, "'end' expected" },
        { "script scrambling neither on nor off", "AppConfigs.ini:[ZorbitSuite.Lua]\nLuaPath = Lua\nIsEncryptLua = yes\n", "AppConfigs.ini", 3, "IsEncryptLua must be 0 or 1, not 'yes'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadSourceIsReportedAtItsFileAndLine(string fault, string source, string file, int line, string message)
    {
        // Only the first colon separates path from text, since the text has colons of its own:
        // "UI/Bad.uitpl:name: A" gives the path "UI/Bad.uitpl" and the text "name: A".
        int colon = source.IndexOf(':');
        // Write replaces a file that is already there, so the AppConfigs.ini cases overwrite the
        // valid settings from the constructor.
        Product.Write(source[..colon], source[(colon + 1)..]);
        // The scene has to exist here, or the reference would fail as a missing file before its
        // kind mattered.
        if (fault == "scene referred to")
        {
            Product.Write("Scenes/A.scene", "roots: [{ name: Root }]\n");
        }

        PackError error = Assert.Single(Product.PackErrors());

        Assert.Equal((file, line), (error.File, error.Line));
        Assert.Contains(message, error.Message);
        Assert.StartsWith(line > 0 ? $"{file}:{line}" : $"{file}: ", error.ToString());
    }

    [Fact]
    public void TwoAssetsWithOneBundleNameAreReportedTogether()
    {
        // Bundle names are in lower case, so both files claim art/icon.svg.bytes. The two can lie
        // side by side only on a case-sensitive file system.
        Product.Write("Art/Icon.svg", TestProduct.Svg(4, 4, "red")).Write("Art/icon.svg", TestProduct.Svg(4, 4, "blue"));

        PackError error = Assert.Single(Product.PackErrors());

        // The error falls on the second file in ordinal order, where 'I' sorts before 'i', and its
        // message names the first.
        Assert.Equal("Art/icon.svg", error.File);
        Assert.Contains("'art/icon.svg.bytes', like the bundle of 'Art/Icon.svg'", error.Message);
    }

    [Fact]
    public void AssetsReferringToEachOtherInACircleAreRefused()
    {
        Product
            .Write("UI/A.uitpl", $"{Badge}    prefab: !asset UI/B.uitpl\n")
            .Write("UI/B.uitpl", $"{Badge}    prefab: !asset UI/A.uitpl\n");

        PackError error = Assert.Single(Product.PackErrors());

        Assert.Equal(("UI/B.uitpl", 3), (error.File, error.Line));
        Assert.Contains("UI/A.uitpl -> UI/B.uitpl -> UI/A.uitpl", error.Message);
    }

    [Fact]
    public void ALinkInTheProductFolderIsRefusedAndNotFollowed()
    {
        File.CreateSymbolicLink(Product.Full("Art/Linked.svg"), Path.Combine(Product.Root, "Outside.svg"));
        // This link points to the folder that contains the product, so following it would lead
        // back into the product and to the link again, without end.
        Directory.CreateSymbolicLink(Product.Full("Shared"), Product.Root);

        IReadOnlyList<PackError> errors = Product.PackErrors();

        Assert.Equal(["Art/Linked.svg", "Shared"], errors.Select(static e => e.File));
        Assert.All(errors, static e => Assert.Contains("links are not followed", e.Message));
        // The output folder may be missing or hold no bundles. Its existence is tested first
        // because EnumerateFiles throws on a missing folder.
        Assert.False(Directory.Exists(Product.Out()) && Directory.EnumerateFiles(Product.Out(), "*.bytes", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void EveryFaultyFileIsReportedInOnePack()
    {
        // Three different kinds of fault, an unknown file kind, malformed YAML and a missing
        // asset, show that none of them hides the others. The errors are expected in path order,
        // not in the order of writing.
        Product.Write("UI/A.uitpl", "name: [").Write("UI/B.uitpl", $"{Badge}    icon: !asset Art/Nope.svg\n").Write("Art/Layers.psd", "x");

        Assert.Equal(["Art/Layers.psd", "UI/A.uitpl", "UI/B.uitpl"], Product.PackErrors().Select(static e => e.File));
    }

    [Fact]
    public void AMaterialRecordClassThatIsNotRegisteredIsNamed()
    {
        Product.Write("Materials/M.mat", "shader: Diffuse\n");

        // Calls the packer directly because the Pack helper takes only a platform and an output
        // folder. The "with" copy changes the record class and keeps the other options.
        var failure = Assert.Throws<PackException>(() => ProductPacker.Pack(Product.Options() with { MaterialRecordClass = "Game.NoSuchRecord" }));

        Assert.Contains("'Game.NoSuchRecord', which is not registered", Assert.Single(failure.Errors).Message);
    }

    [Fact]
    public void AnOutputFolderInsideTheProductIsRefused()
    {
        // Assert.Throws accepts only the exact type, so a PackException would fail here.
        var failure = Assert.Throws<ArgumentException>(() => Product.Pack(PackPlatform.Windows, Product.Full("Out")));

        Assert.Contains("inside the product folder", failure.Message);
    }
}
