/*
 * Checks the bundle format from both ends: AssetBundleWriter builds the bytes, and AssetBundle
 * reads them from memory, from a file or from an entry inside a package. GameBundle gives the
 * well-formed content, while Zip assembles archives by hand so that the index can be left out or
 * made wrong. Loading problems are expected as null plus a logged error, whereas the writer is
 * expected to throw.
 */
using System.IO.Compression;
using System.Text;
using Engine.Tests.Core;
using Stormkins.Engine.Assets;

namespace Engine.Tests.Assets;

public class AssetBundleTests
{
    /// <summary>
    /// Templates name a component by the full name of its type.
    /// </summary>
    private static readonly string FieldedType = typeof(Fielded).FullName!;

    /// <summary>
    /// Holds Prefabs/Row and Textures/Icon but no Configs/Game, although the Game template refers
    /// to all three, so the last one can only be found outside the bundle.
    /// </summary>
    private static byte[] GameBundle() => new AssetBundleWriter()
        .AddTemplate("Game", $$"""
            { "name": "Game", "components": [ { "type": "{{FieldedType}}",
              "fields": { "Icon": "Textures/Icon", "Row": "Prefabs/Row", "Config": "Configs/Game" } } ] }
            """)
        .AddTemplate("Prefabs/Row", """{ "name": "BundleRow" }""")
        .AddTexture("Textures/Icon", Pictures.Png())
        .AddText("Notes/readme", "说明")
        .ToArray();

    [Fact]
    public void A_bundle_from_memory_lists_its_assets_and_resolves_references_in_itself_then_in_the_resources_folder()
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        // The same path exists in the bundle with the root name BundleRow, so the name found later
        // tells which source was searched first.
        res.Write("Prefabs/Row.json", """{ "name": "ResourcesRow" }""");
        res.Write("Configs/Game.json", """{ "GameName": "from resources" }""");
        var f = new FrameStepper(resources: res);

        var bundle = AssetBundle.LoadFromMemory(GameBundle(), "res_prefabs_init.abpak");
        Assert.NotNull(bundle);
        Assert.Equal(["Game", "Prefabs/Row"], bundle.TemplateNames.Order());
        Assert.Equal(["Textures/Icon"], bundle.TextureNames);
        Assert.Equal("说明", bundle.LoadText("Notes/readme"));

        // References are followed on instantiation, so the checks below look at the fields of the
        // finished component.
        var game = bundle.LoadTemplate("Game")!.InstantiateIn(f.World).GetComponent<Fielded>()!;
        Assert.Empty(log.Errors);
        Assert.Equal("BundleRow", game.Row!.RootName);
        Assert.Same(bundle.LoadTexture("Textures/Icon"), game.Icon);
        Assert.Equal(Pictures.Pixels, game.Icon!.Pixels);
        Assert.Equal("from resources", game.Config!.GameName);
        // A template is also found by the last part of its path, ignoring case: "row" gives
        // Prefabs/Row, and the same object.
        Assert.Same(bundle.LoadTemplate("Prefabs/Row"), bundle.LoadTemplate("row"));
        Assert.Null(bundle.LoadTemplate("Missing"));
    }

    [Fact]
    public void A_bundle_loads_from_a_file_and_from_an_entry_inside_a_package_file()
    {
        using var res = new TempResources();
        var file = Path.Combine(res.Folder, "DataAssets", "res_prefabs_init.abpak");
        new AssetBundleWriter().AddTemplate("Game", """{ "name": "Game" }""").WriteTo(file);
        var package = Path.Combine(res.Folder, "base.apk");
        using (var zip = ZipFile.Open(package, ZipArchiveMode.Create))
            zip.CreateEntryFromFile(file, "assets/DataAssets/res_prefabs_init.abpak");

        Assert.Equal(["Game"], AssetBundle.LoadFromFile(file)!.TemplateNames);
        // The part before "!" is the package file and the rest is the entry's path in it; the
        // bundle takes its name from the last part of that path.
        var inside = AssetBundle.LoadFromFile(package + "!assets/DataAssets/res_prefabs_init.abpak");
        Assert.Equal(["Game"], inside!.TemplateNames);
        Assert.Equal("res_prefabs_init.abpak", inside.Name);
    }

    /// <summary>
    /// Builds an archive without AssetBundleWriter, which would refuse or never produce the broken
    /// layouts needed here.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var buffer = new MemoryStream();
        // Closing the archive writes its directory, so the buffer is read only after this block;
        // each entry's stream is closed in its own turn, as a zip being created allows one open
        // entry at a time.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        return buffer.ToArray();
    }

    /// <summary>
    /// The first string selects the bytes in the test's switch, so the two must match; one that
    /// matches no arm falls to the last, which is the index that is not JSON. The second is a part
    /// of the expected error.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "not a zip", "cannot be loaded" },
        { "no index", "no index \"bundle.json\"" },
        { "index of another format", "the index is not of format 1" },
        { "index naming a missing entry", "'Game' names the missing entry 'templates/Game.json'" },
        { "index that is not JSON", "cannot be loaded" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Bytes_that_are_not_a_bundle_give_null_with_an_error(string what, string error)
    {
        using var log = new LogCapture();
        var bytes = what switch
        {
            "not a zip" => "PK but not really"u8.ToArray(),
            "no index" => Zip(("templates/Game.json", "{}")),
            "index of another format" => Zip(("bundle.json", """{ "format": 2 }""")),
            "index naming a missing entry" => Zip(("bundle.json", """{ "format": 1, "templates": { "Game": "templates/Game.json" } }""")),
            _ => Zip(("bundle.json", "{ format")),
        };
        Assert.Null(AssetBundle.LoadFromMemory(bytes, "b.abpak"));
        // One broken bundle must give one error line, which names the bundle as well as the cause.
        var line = Assert.Single(log.Errors);
        Assert.Contains("asset bundle 'b.abpak'", line);
        Assert.Contains(error, line);
    }

    [Fact]
    public void A_missing_bundle_file_gives_null_with_an_error()
    {
        using var log = new LogCapture();
        Assert.Null(AssetBundle.LoadFromFile("/nonexistent/x.abpak"));
        Assert.Null(AssetBundle.LoadFromFile("/nonexistent/base.apk!assets/x.abpak"));
        // One error for each call, whether the plain file or the package around the entry is
        // missing.
        Assert.Equal(2, log.Errors.Count);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/rooted")]
    [InlineData("a\\b")]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("")]
    public void The_writer_refuses_names_that_are_not_plain_paths(string name)
    {
        // ThrowsAny also accepts types derived from ArgumentException, so the writer is free to
        // throw a more specific one.
        Assert.ThrowsAny<ArgumentException>(() => new AssetBundleWriter().AddText(name, "x"));
    }

    [Fact]
    public void The_writer_refuses_broken_templates_and_pictures_and_writes_the_same_bytes_for_the_same_content()
    {
        // This is valid JSON with a misspelt key, so the writer has to check a template's keys
        // when it is added, not just its syntax.
        Assert.Throws<InvalidDataException>(() => new AssetBundleWriter().AddTemplate("Game", "{ \"nmae\": 1 }"));
        Assert.Throws<InvalidDataException>(() => new AssetBundleWriter().AddTexture("Icon", "GIF89a"u8.ToArray()));
        // The two calls build separate bundles, so anything in the output that differs between
        // builds would break this.
        Assert.Equal(GameBundle(), GameBundle());
    }

    [Fact]
    public void An_unloaded_bundle_gives_no_more_assets()
    {
        var bundle = AssetBundle.LoadFromMemory(GameBundle())!;
        // Unloading clears the names too, and a later load returns null instead of throwing.
        bundle.Unload();
        Assert.True(bundle.IsUnloaded);
        Assert.Null(bundle.LoadTemplate("Game"));
        Assert.Empty(bundle.TemplateNames);
    }
}
