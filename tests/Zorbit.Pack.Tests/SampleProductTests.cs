/*
 * Packs the repository's sample game for Windows and then loads the result much as a game would.
 * SampleFolder finds the source folder, and the packer writes into the temporary folder that
 * PackTest removes afterwards. The test first checks the built list and the loose Lua files, then
 * the packed configuration through Resources, and finally the main window, whose sprite and font
 * must resolve through the bundles loaded with it.
 */
using Orvex;
using Orvex.UI;

namespace Zorbit.Pack.Tests;

/// <summary>The sample game's product folder packs, and its window loads with its sprites and font.</summary>
public sealed class SampleProductTests : PackTest
{
    static string SampleFolder()
    {
        // Climbs from the test assembly's folder towards the drive root, where Parent is null and
        // the loop ends. Both the solution file and game/Product must be present, so a stray
        // folder of that name isn't taken.
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "game", "Product");
            if (File.Exists(Path.Combine(folder.FullName, "Zorbit.slnx")) && Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("The sample product folder game/Product was not found above the test assembly.");
    }

    [Fact]
    public void TheSampleProductPacksAndItsMainWindowLoads()
    {
        string output = Product.Out("sample");
        // The options are built here because Product.Options points at the temporary product and
        // adds the test component assembly, a material record class and a script transform, none
        // of which this pack uses.
        PackResult result = ProductPacker.Pack(new PackOptions
        {
            ProductFolder = SampleFolder(),
            Platform = PackPlatform.Windows,
            OutputFolder = output,
            Assemblies = [typeof(ZorbitSuite.LuaUIController).Assembly],
        });

        // The comparison is exact, so adding, renaming or removing a packed asset in the sample
        // means updating this list. Entries follow ordinal order: "Art/Button.svg" precedes
        // "Art/ButtonBlue.svg" because '.' sorts before 'B'.
        Assert.Equal([
            "Art/Bar.svg", "Art/BarFill.svg", "Art/BoardFrame.svg", "Art/Box.svg", "Art/BurstMark.svg", "Art/Button.svg",
            "Art/ButtonBlue.svg", "Art/Card.svg", "Art/Cell.svg", "Art/Check.svg", "Art/Code.svg", "Art/Crate.svg",
            "Art/CrateStrong.svg", "Art/Fill.svg", "Art/Finder.svg", "Art/Flash.svg", "Art/FreeStar.svg", "Art/Glow.svg",
            "Art/Hammer.svg", "Art/Hand.svg", "Art/Knob.svg", "Art/Lock.svg", "Art/Medal.svg", "Art/Moon.svg", "Art/Node.svg",
            "Art/Panel.svg", "Art/Ring.svg", "Art/Round.svg", "Art/Share.svg", "Art/Shuffle.svg", "Art/Sky.svg", "Art/Star.svg", "Art/StarBlue.svg",
            "Art/StarEmpty.svg", "Art/StarGreen.svg", "Art/StarOrange.svg", "Art/StarPurple.svg", "Art/StarRed.svg",
            "Art/StarYellow.svg", "Art/StripeColumn.svg", "Art/StripeRow.svg", "Art/Track.svg", "Audio/blast.wav",
            "Audio/click.wav", "Audio/combo.wav", "Audio/lose.wav", "Audio/match.wav", "Audio/music.wav", "Audio/swap.wav",
            "Audio/win.wav", "Fonts/Inter.font", "Scenes/Main.scene", "UI/Common.atlas", "UI/Confirm.uitpl",
            "UI/FriendCode.uitpl", "UI/Leaderboard.uitpl", "UI/LevelMap.uitpl", "UI/Main.uitpl", "UI/OutOfMoves.uitpl",
            "UI/Play.uitpl", "UI/Settings.uitpl", "UI/Stars.atlas", "UI/Toast.uitpl", "UI/Win.uitpl",
        ], result.Built.Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(output, "Lua/Init.lua.bytes")));
        Assert.True(File.Exists(Path.Combine(output, "Lua/Game.lua.bytes")));
        // Resources.Load below reads from this folder, so it has to be set first; PackTest.Dispose
        // clears it for the next test.
        Resources.SetContentFolder(Path.GetDirectoryName(result.Resources)!);
        Assert.Contains("LuaPath = Lua", Resources.Load<TextAsset>("AppConfigs")!.Text);

        // Dependencies are loaded before the window's bundle, which is why the atlas can be
        // fetched on the next line as already loaded.
        SceneObject main = LoadWithDependencies(output, Manifest(output), "ui/main.uitpl.bytes").LoadAsset<SceneObject>("main.uitpl")!;
        SpriteAtlas atlas = AssetBundle.GetLoadedAssetBundle("ui/common.atlas.bytes")!.LoadAsset<SpriteAtlas>("common.atlas")!;
        Image panel = main.Node.Find("Safe/Panel")!.SceneObject.GetComponent<Image>()!;
        // Same, not Equal: the panel must hold the loaded atlas's own sprite instance.
        Assert.Same(atlas.GetSprite("panel"), panel.Sprite);
        Assert.Equal(ImageType.Sliced, panel.Type);
        Assert.Equal("Inter", main.Node.Find("Safe/Panel/Title")!.SceneObject.GetComponent<Text>()!.Font!.FamilyName);
        // ActiveSelf is the node's own flag, so this checks that Score itself is switched off, not
        // merely hidden by a parent.
        Assert.False(main.Node.Find("Safe/Panel/Score")!.SceneObject.ActiveSelf);
    }
}
