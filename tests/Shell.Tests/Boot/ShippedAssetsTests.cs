/*
 * Rebuilds the shipped game bundle from its JSON sources, compares it byte for byte with the
 * shipped file, and loads that file to see that it holds Game.
 */
using Stormkins.Engine.Assets;

namespace Shell.Tests.Boot;

public class ShippedAssetsTests
{
    private static string PlayerFile(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "Player", .. parts]);

    [Fact]
    public void The_shipped_game_bundle_is_the_one_its_sources_make()
    {
        var writer = new AssetBundleWriter();
        // GetFiles promises no order, so sorting by ordinal value gives the writer the same
        // sequence on each machine.
        foreach (var file in Directory.GetFiles(PlayerFile("BundleSources", "res_prefabs_init"), "*.json").Order(StringComparer.Ordinal))
            writer.AddTemplate(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file));
        // Out of date: run tools/make-bundles.sh.
        Assert.Equal(writer.ToArray(), File.ReadAllBytes(PlayerFile("DataAssets", "res_prefabs_init.abpak")));
        var bundle = AssetBundle.LoadFromFile(PlayerFile("DataAssets", "res_prefabs_init.abpak"));
        Assert.Contains("Game", bundle!.TemplateNames);
    }
}
