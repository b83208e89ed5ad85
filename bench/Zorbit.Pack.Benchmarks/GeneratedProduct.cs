/*
 * Fills a folder with source assets whose names and contents come from loop indexes alone, with no
 * random or clock input. Write goes through the kinds in turn and hands each text to Put, while
 * Svg only builds a string and touches no disk. Files refer to each other by path text, so a
 * changed name format or count must be matched in the atlas and template loops.
 */
using System.Globalization;
using System.Text;

namespace Zorbit.Pack.Benchmarks;

/// <summary>
/// A product folder of 200 generated assets: 100 SVG images, 20 atlases over 5 images each, 60 templates
/// whose components refer to atlas sprites and images, 20 texts; plus AppConfigs and 10 scripts.
/// </summary>
public static class GeneratedProduct
{
    /// <summary>
    /// Must be at least Atlases * 5, since the last atlas names images up to 19 * 5 + 4 = 99.
    /// </summary>
    public const int Images = 100;
    public const int Atlases = 20;
    public const int Templates = 60;
    public const int Texts = 20;

    public static void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        Put(folder, "AppConfigs.ini", "[ZorbitSuite.Lua]\nLuaPath = Lua\n");
        for (int i = 0; i < 10; i++)
        {
            Put(folder, $"Lua/Module{i}.lua", $"local M = {{ id = {i} }}\nfunction M.Update() end\nreturn M\n");
        }
        for (int i = 0; i < Images; i++)
        {
            Put(folder, $"Art/Icon{i:D3}.svg", Svg(i, i));
        }
        for (int a = 0; a < Atlases; a++)
        {
            var atlas = new StringBuilder("padding: 2\nsprites:\n");
            for (int s = 0; s < 5; s++)
            {
                atlas.Append($"  - image: Art/Icon{a * 5 + s:D3}.svg\n    name: s{s}\n    border: [4, 4, 4, 4]\n");
            }
            Put(folder, $"UI/Atlas{a:D2}.atlas", atlas.ToString());
        }
        for (int t = 0; t < Templates; t++)
        {
            var template = new StringBuilder("rect: { anchorMin: [0, 0], anchorMax: [1, 1], sizeDelta: [0, 0] }\nchildren:\n");
            for (int c = 0; c < 8; c++)
            {
                // The remainders keep references within existing files: t = 59, c = 7 gives
                // Atlas06 (66 % 20), sprite s2 and Icon020 (420 % 100). The blank line ending the
                // literal supplies the newline that separates this item from the next.
                template.Append($$"""
                      - name: Item{{c}}
                        rect: { anchoredPosition: [{{c * 10}}, {{c * -20}}], sizeDelta: [120, 40] }
                        components:
                          - class: Zorbit.Pack.Benchmarks.BenchSprite
                            icon: !asset UI/Atlas{{(t + c) % Atlases:D2}}.atlas#s{{c % 5}}
                            frame: !asset Art/Icon{{(t * 7 + c) % Images:D3}}.svg
                            caption: 窗口 {{t}} 项 {{c}}

                    """);
            }
            Put(folder, $"UI/Window{t:D2}.uitpl", template.ToString());
        }
        for (int i = 0; i < Texts; i++)
        {
            Put(folder, $"Data/Table{i:D2}.csv", string.Join('\n', Enumerable.Range(0, 200).Select(r => $"{r},{r * i},name{r}")));
        }
    }

    /// <summary>A 48x48 drawing: a rounded frame with a gradient and a star, coloured by <paramref name="seed"/>.</summary>
    public static string Svg(int seed, int variant)
    {
        // Stepping by 37, which shares no factor with 360, gives seeds 0 to 99 distinct hues; seed
        // 10 gives 370 % 360 = 10.
        string hue = (seed * 37 % 360).ToString(CultureInfo.InvariantCulture);
        return $"""
            <svg xmlns="http://www.w3.org/2000/svg" width="48" height="48" viewBox="0 0 48 48">
              <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="hsl({hue},80%,60%)"/><stop offset="1" stop-color="hsl({hue},70%,35%)"/></linearGradient></defs>
              <rect x="2" y="2" width="44" height="44" rx="10" fill="url(#g)" stroke="#222" stroke-width="2"/>
              <polygon points="24,6 29,18 42,18 31,26 35,40 24,31 13,40 17,26 6,18 19,18" fill="#FFF" opacity="0.{variant % 9 + 1}"/>
            </svg>
            """;
    }

    static void Put(string folder, string path, string text)
    {
        // Creates missing parent folders, then overwrites a file of the same name; other files
        // already in the folder stay.
        string full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
