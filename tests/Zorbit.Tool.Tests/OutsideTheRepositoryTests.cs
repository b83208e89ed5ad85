namespace Zorbit.Tool.Tests;

/// <summary>Runs only where <see cref="OutsideWorld.Unavailable"/> is null, and says why it skipped elsewhere.</summary>
public sealed class OutsideWorldFactAttribute : FactAttribute
{
    public OutsideWorldFactAttribute() => Skip = OutsideWorld.Unavailable;
}

/// <summary>
/// A game is made, tested, packed and published outside the repository with the installed tool and template
/// alone: the packages go into a local folder feed, the tool and the template are installed from it into a
/// temporary home, and every later command runs in the game's own folder.
/// </summary>
public sealed class OutsideTheRepositoryTests
{
    [OutsideWorldFact]
    public void A_game_made_with_the_installed_template_plays_packs_and_publishes_with_the_installed_tool()
    {
        using var world = new OutsideWorld();
        string Log() => world.Log.ToString();

        Assert.True(world.PackAll(), Log());
        Assert.True(world.Dotnet(world.Root, "tool", "install", "--global", "Zorbit.Tool", "--version", OutsideWorld.Version).Exit == 0, Log());
        Assert.True(world.Dotnet(world.Root, "new", "install", $"Zorbit.Templates::{OutsideWorld.Version}").Exit == 0, Log());

        Assert.True(world.Dotnet(world.Games, "new", "zorbit-game", "-o", "StarHop", "--name", "Star Hop").Exit == 0, Log());
        Assert.False(world.Game.StartsWith(world.Repository, StringComparison.Ordinal));
        Assert.Contains("\"star-hop\"", File.ReadAllText(Path.Combine(world.Game, "package.json")));
        Assert.Contains("text: \"Star Hop\"", File.ReadAllText(Path.Combine(world.Product, "UI", "Menu.uitpl")));
        Assert.DoesNotContain("{{", File.ReadAllText(Path.Combine(world.Game, "test.sh")));
        if (OperatingSystem.IsLinux())
        {
            Assert.True((File.GetUnixFileMode(Path.Combine(world.Game, "test.sh")) & UnixFileMode.UserExecute) != 0, "test.sh is not executable.");
        }
        Assert.True(world.Run(world.Game, TimeSpan.FromMinutes(5), "npm", "ci", "--no-audit", "--no-fund", "--loglevel=error").Exit == 0, Log());

        // The editor files the template ships are the ones the installed tool writes.
        Assert.True(world.Zorbit(world.Game, "api", "--check").Exit == 0, Log());

        (int played, string playOutput) = world.Zorbit(world.Game, "play", "--product", "Product", "--headless", "--frames", "30",
            "--fail-on-error", "--device", Path.Combine(world.Root, "device"));
        Assert.True(played == 0, Log());
        Assert.Contains("Star Hop started", playOutput);

        // The game's own test script finds the player through the tool on the PATH.
        (int tested, string testOutput) = world.Run(world.Game, TimeSpan.FromMinutes(5), "bash", "test.sh");
        Assert.True(tested == 0, Log());
        Assert.EndsWith("test.sh: passed", testOutput.TrimEnd());

        // A component class of the game's own, in a class library on the engine's package, named by the menu.
        string assembly = BuildComponentLibrary(world);
        string menu = Path.Combine(world.Product, "UI", "Menu.uitpl");
        string menuText = File.ReadAllText(menu);
        int components = menuText.IndexOf("components:\n", StringComparison.Ordinal) + "components:\n".Length;
        File.WriteAllText(menu, menuText.Insert(components, "  - class: StarHop.Spin\n    turnsPerSecond: 2\n"));
        (int withOwn, string withOwnOutput) = world.Zorbit(world.Game, "play", "--product", "Product", "--assembly", assembly, "--headless",
            "--frames", "30", "--fail-on-error", "--device", Path.Combine(world.Root, "device"));
        Assert.True(withOwn == 0, Log());
        Assert.True(withOwnOutput.Contains("Spin turns 2 a second", StringComparison.Ordinal), Log());

        Assert.True(world.Zorbit(world.Game, "pack", "--product", "Product", "--platform", "android", "--out", "out/android", "--assembly", assembly).Exit == 0, Log());
        Assert.Equal([".zorbit-pack.json", "base.apk"], Directory.GetFiles(Path.Combine(world.Game, "out", "android")).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        Assert.True(world.Zorbit(world.Game, "publish", "--product", "Product", "--rid", "linux-x64", "--assembly", assembly).Exit == 0, Log());
        string published = Path.Combine(world.Game, "publish", "linux-x64");
        Assert.True(File.Exists(Path.Combine(published, "Product", "base.apk")), Log());
        Assert.True(File.Exists(Path.Combine(published, "node_modules", "@expo-google-fonts", "inter", "400Regular", "Inter_400Regular.ttf")), Log());

        // Played from its own folder, with nothing of the game's sources beside it.
        Directory.Move(world.Product, world.Product + ".moved");
        (int shipped, string shippedOutput) = world.Run(published, TimeSpan.FromMinutes(5), Path.Combine(published, "StarHop"),
            "--headless", "--frames", "30", "--fail-on-error", "--device", Path.Combine(world.Root, "published-device"));
        Assert.True(shipped == 0, Log());
        Assert.Contains("playing the game shipped in", shippedOutput);
        Assert.Contains("Star Hop started", shippedOutput);
        Assert.True(shippedOutput.Contains("Spin turns 2 a second", StringComparison.Ordinal), Log());
    }

    // A class library beside the product that references the Orvex package of this build, as a game's would.
    static string BuildComponentLibrary(OutsideWorld world)
    {
        string folder = Path.Combine(world.Game, "Components");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "StarHop.Components.csproj"), $$"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
              </PropertyGroup>
              <ItemGroup>
                <PackageReference Include="Orvex" Version="{{OutsideWorld.Version}}" />
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(folder, "Spin.cs"), """
            namespace StarHop;

            public sealed class Spin : Orvex.Behaviour
            {
                public float turnsPerSecond = 1f;

                protected override void Start() => Orvex.Console.Log($"Spin turns {turnsPerSecond} a second");
            }
            """);
        string output = Path.Combine(folder, "out");
        Assert.True(world.Dotnet(folder, "build", "-c", "Release", "-nologo", "-v", "quiet", "-o", output).Exit == 0, world.Log.ToString());
        return Path.Combine(output, "StarHop.Components.dll");
    }
}
