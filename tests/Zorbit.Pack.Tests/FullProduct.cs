/*
 * Holds the source texts of a sample product and writes them into a TestProduct. Write puts down
 * settings, scripts, pictures, an atlas, a font, a shader, materials, data, a sound, templates and
 * a scene, with references running between them. DeterminismTests uses it as a wide input for
 * comparing packs.
 */
using SkiaSharp;

namespace Zorbit.Pack.Tests;

/// <summary>A product with a source of every authoring kind, referring to each other.</summary>
public static class FullProduct
{
    /// <summary>
    /// LuaPath names the folder under which Write puts the three scripts.
    /// </summary>
    public const string AppConfigs = "[Zorbit]\nAssetBundleExt = .bytes\n\n[ZorbitSuite.Lua]\nLuaPath = Lua\n\n[Zorbit.UI]\nUIModuleBridge = ZorbitSuite.PlanoLuaBridge\n";

    /// <summary>
    /// A window that gives the Badge component fields of many kinds. An !asset value is a path
    /// within the product, and the part after # picks a sprite by the name that Common.atlas gives
    /// it. A !node value is a path of child names, with a dot for the template's own root. The
    /// components stand before the children, so these references point forward to objects not yet
    /// read, and Buy is referred to although it is inactive. The caption adds text outside ASCII.
    /// </summary>
    public const string Shop = """
        # The shop window.
        rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }
        components:
          - class: Zorbit.Pack.Tests.Badge
            icon: !asset UI/Common.atlas#gem
            frame: !asset Art/Halves.png
            font: !asset Fonts/Body.font
            tint: "#FF000080"
            kind: Gold
            size: [3, 4]
            weights: [0.5, 1.5]
            caption: 商店
            partner: !node Panel/Buy
            target: !node Panel
            targetRect: !node Panel/Buy
            notes: !asset Data/Notes.txt
            prefab: !asset UI/Item.uitpl
            outlets:
              - { name: buy, componentType: Zorbit.Pack.Tests.Badge, object: !node Panel/Buy }
              - { name: root, componentType: Orvex.SceneObject, object: !node . }
        children:
          - name: Panel
            layer: 5
            rect: { sizeDelta: [200, 100], anchoredPosition: [10, 20], pivot: [0, 1] }
            children:
              - name: Buy
                active: false
                rect: {}
                components:
                  - class: Zorbit.Pack.Tests.Badge
                    caption: buy
          - name: Mark
            position: [1, 2, 3]
            rotation: [0, 0, 90]
            scale: [2, 2, 2]
            static: true
        """;

    /// <summary>
    /// Returns the same product so that calls can be chained. Names here are tied together:
    /// renaming the gem sprite, Notes.txt or Item.uitpl also needs a change in Shop.
    /// DeterminismTests rewrites Coin.svg and Game.lua and deletes Beep.wav, so those paths must
    /// stay and no other source may refer to the sound. Coin.svg is used both by the atlas and by
    /// Item.uitpl, so changing it reaches more than its own output.
    /// </summary>
    public static TestProduct Write(TestProduct product) => product
        .Write("AppConfigs.ini", AppConfigs)
        .Write("Lua/Init.lua", "return {}\n")
        .Write("Lua/Game.lua", "local Game = {}\nreturn Game\n")
        .Write("Lua/UI/Shop/Shop.lua", "return { OnInit = function() end }\n")
        .WriteBytes("Art/Halves.png", TestProduct.Png(4, 4, SKColors.Red, SKColors.Blue))
        .Write("Art/Coin.svg", TestProduct.Svg(16, 16, "#00FF00"))
        .Write("Art/Gem.svg", TestProduct.Svg(8, 12, "#FF00FF"))
        .Write("UI/Common.atlas", """
            padding: 2
            sprites:
              - Art/Coin.svg
              - image: Art/Gem.svg
                name: gem
                scale: 2
                border: [1, 2, 3, 4]
                pivot: [0, 1]
              - Art/Halves.png
            """)
        .Write("Fonts/Body.font", $"package: {TestProduct.FontPackage}\nfile: Body.ttf\nfamily: Body Sans\n")
        .Write("Shaders/Glow.shader", """
            name: Test/Glow
            queue: Transparent
            properties:
              _MainTex: Texture
              _Color: { type: Color, default: [1, 1, 1, 1] }
              _Power: { type: Range, default: 0.5 }
              _Dir: Vector
            """)
        .Write("Materials/Glow.mat", """
            shader: Shaders/Glow.shader
            properties:
              _MainTex: { texture: Art/Halves.png, tiling: [2, 2], offset: [0.5, 0] }
              _Color: [1, 0.5, 0, 1]
              _Power: 0.75
              _Dir: [0, 1, 0, 0]
            """)
        .Write("Materials/Plain.mat", """
            name: Plain Diffuse
            shader: Diffuse
            properties:
              _MainTex: Art/Halves.png
              _Color: "#FF8000"
            """)
        .Write("Data/Notes.txt", "hello 你好")
        .WriteBytes("Sounds/Beep.wav", TestProduct.Wav(8000, 0, 16384, -16384, 32767))
        .Write("UI/Item.uitpl", """
            components:
              - class: Zorbit.Pack.Tests.Badge
                icon: !asset Art/Coin.svg
            """)
        .Write("UI/Shop.uitpl", Shop)
        .Write("Scenes/Level1.scene", """
            roots:
              - name: World
                children:
                  - name: Player
                    components:
                      - class: Zorbit.Pack.Tests.Badge
                        target: !node World
                        notes: !asset Data/Notes.txt
              - name: Hud
                rect: {}
            """);
}
