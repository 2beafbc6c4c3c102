/*
 * Exercises the static Resources loader against real files: templates, data assets, textures,
 * texts, fonts and scenes. Each test creates a TempResources, which makes its folder the current
 * root, writes files into it, then loads them by path without extension. Three rules recur: a
 * repeated load returns the same object, a missing asset gives null silently, and an unreadable
 * one gives null with a single logged error. Tests that need live objects also build a
 * FrameStepper on the same folder.
 */
using Engine.Tests.Core;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Objects;

namespace Engine.Tests.Assets;

public class ResourcesTests
{
    /// <summary>
    /// Templates name a component by its full type name, so taking it from the type keeps the JSON
    /// right if the class is renamed or moved.
    /// </summary>
    private static readonly string FieldedType = typeof(Fielded).FullName!;

    [Fact]
    public void A_template_loads_by_path_without_extension_once_and_resolves_its_references_in_the_folder()
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Prefabs/Row.json", """{ "name": "Row" }""");
        res.Write("Textures/Icon.png", Pictures.Png());
        res.Write("Configs/Game.json", """{ "GameName": "stormkins", "Mode": 7 }""");
        // With two dollar signs only doubled braces interpolate, so the single braces stay literal
        // JSON.
        res.Write("Prefabs/Init/Game.json", $$"""
            { "name": "Game", "components": [ { "type": "{{FieldedType}}",
              "fields": { "Row": "Prefabs/Row", "Icon": "Textures/Icon", "Config": "Configs/Game" } } ] }
            """);
        var f = new FrameStepper(resources: res);

        var template = Resources.LoadTemplate("Prefabs/Init/Game");
        Assert.NotNull(template);
        Assert.Same(template, Resources.LoadTemplate("Prefabs/Init/Game"));
        var game = template.InstantiateIn(f.World).GetComponent<Fielded>()!;

        Assert.Empty(log.Errors);
        // Being the same object as a direct load shows that a reference in a template goes through
        // the same cache and does not make a second copy.
        Assert.Same(Resources.LoadTemplate("Prefabs/Row"), game.Row);
        Assert.Same(Resources.LoadTexture("Textures/Icon"), game.Icon);
        Assert.Equal("stormkins", game.Config!.GameName);
        Assert.Equal("Row", game.Row!.Instantiate(game.Owner).Name);
    }

    public static TheoryData<string, string?> Lookups => new()
    {
        // path, part of the error line (null: none, the asset is just missing)
        { "Prefabs/Missing", null },
        { "Prefabs", null },
        { "../outside", "is not inside the resources folder" },
        { "/etc/passwd", null }, // a leading slash is dropped: "etc/passwd" inside the folder
        { "Prefabs/../../outside", "is not inside the resources folder" },
        { "Prefabs/Broken", "template 'Prefabs/Broken' cannot be loaded: template 'Prefabs/Broken' is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_template_that_is_missing_broken_or_outside_the_folder_gives_null(string path, string? error)
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Prefabs/Broken.json", "{ \"name\": ");
        // This file really exists beside the resources folder, so the null for "../outside" comes
        // from the folder check and not from a missing file. In "Prefabs/../../outside" the first
        // ".." cancels Prefabs and the second climbs out to the same place.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(res.Folder)!, "outside.json"), "{}");
        Assert.Null(Resources.LoadTemplate(path));
        if (error is null) Assert.Empty(log.Errors);
        else Assert.Contains(error, Assert.Single(log.Errors));
    }

    [Fact]
    public void A_data_asset_reads_its_record_keeps_defaults_for_missing_keys_and_can_be_unloaded()
    {
        using var res = new TempResources();
        res.Write("Configs/ProjectConfig.json", """{ "GameName": "stormkins", "Mode": 1, "Unknown": [1, 2] }""");

        var config = Resources.LoadDataAsset<Settings>("Configs/ProjectConfig");
        Assert.NotNull(config);
        // Mode 1 in the JSON becomes Slow, Version is absent and keeps its initial 1, the Unknown
        // array is ignored, and Name is the load path.
        Assert.Equal(("stormkins", Mode.Slow, 1, "Configs/ProjectConfig"), (config.GameName, config.Mode, config.Version, config.Name));
        Assert.Same(config, Resources.LoadDataAsset<Settings>("Configs/ProjectConfig"));
        Assert.True(config.Exists());

        Resources.UnloadAsset(config);
        // Unloading ends the object the caller still holds and also drops it from the cache, so
        // the next load reads the file into a new one.
        Assert.False(config.Exists());
        var again = Resources.LoadDataAsset<Settings>("Configs/ProjectConfig");
        Assert.NotSame(config, again);
        Assert.True(again.Exists());
        Assert.Null(Resources.LoadDataAsset<Settings>("Configs/Missing"));
    }

    [Fact]
    public void A_data_asset_that_is_not_its_record_gives_null_with_an_error()
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        // Version is an int, so a word in its place makes the whole record unreadable instead of
        // leaving the default.
        res.Write("Configs/Bad.json", """{ "Version": "three" }""");
        Assert.Null(Resources.LoadDataAsset<Settings>("Configs/Bad"));
        Assert.Contains("data asset 'Configs/Bad' cannot be read as Settings", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpg")]
    public void A_picture_loads_as_a_texture_of_straight_rgba_pixels(string kind)
    {
        using var res = new TempResources();
        res.Write($"Textures/Pic.{kind}", kind == "png" ? Pictures.Png() : Pictures.Jpeg());
        var t = Resources.LoadTexture("Textures/Pic");
        Assert.NotNull(t);
        Assert.Equal((2, 1, "Textures/Pic"), (t.Width, t.Height, t.Name));
        // PNG is lossless, so the bytes must match exactly. The second pixel stays 0, 0, 255, 128;
        // premultiplied alpha would have turned its blue into 128. JPEG is lossy and stores no
        // alpha, so only the first pixel's opacity is checked.
        if (kind == "png") Assert.Equal(Pictures.Pixels, t.Pixels);
        else Assert.Equal(255, t.Pixels[3]);
    }

    [Fact]
    public void A_file_that_is_not_a_picture_gives_null_with_an_error()
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Textures/Fake.png", "not a picture"u8.ToArray());
        Assert.Null(Resources.LoadTexture("Textures/Fake"));
        Assert.Contains("texture 'Textures/Fake' cannot be loaded", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_prefetched_picture_loads_as_it_would_have_and_a_broken_one_says_so_once(bool broken)
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Textures/Pic.png", broken ? "not a picture"u8.ToArray() : Pictures.Png());

        Resources.PrefetchTexture("Textures/Pic");
        // Prefetching a path with no file must neither throw nor log; the later load then gives
        // null as usual.
        Resources.PrefetchTexture("Textures/Missing");
        var t = Resources.LoadTexture("Textures/Pic");

        if (broken)
        {
            Assert.Null(t);
            // Exactly one error is allowed, so a failed prefetch must not be reported once by the
            // decode and again by the load.
            Assert.Contains("texture 'Textures/Pic' cannot be loaded", Assert.Single(log.Errors));
            return;
        }
        Assert.Equal(Pictures.Pixels, t!.Pixels);
        Assert.Same(t, Resources.LoadTexture("Textures/Pic"));
        Assert.Null(Resources.LoadTexture("Textures/Missing"));
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_picture_decoded_before_the_engine_starts_is_handed_over_and_loads_as_it_would_have(bool broken)
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Textures/Pic.png", broken ? "not a picture"u8.ToArray() : Pictures.Png());
        // The folder is passed in, so the decode does not depend on the current root. The result
        // is null when no picture lies at the path, and otherwise a task to hand over later.
        var decoding = Resources.DecodeInBackground(res.Folder, "Textures/Pic");
        Assert.Null(Resources.DecodeInBackground(res.Folder, "Textures/Missing"));

        // The engine's start forgets whatever was prefetched; the decode started before it is handed over after.
        Resources.Root = res.Folder;
        // Must come after the root is set, since setting it discards earlier prefetches. A decode
        // that failed is handed over the same way, and its error shows up at the load.
        Resources.PrefetchTexture("Textures/Pic", decoding!);
        var t = Resources.LoadTexture("Textures/Pic");

        if (broken)
        {
            Assert.Null(t);
            Assert.Contains("texture 'Textures/Pic' cannot be loaded", Assert.Single(log.Errors));
            return;
        }
        Assert.Equal(Pictures.Pixels, t!.Pixels);
        // Once loaded, a late hand-over changes nothing.
        Resources.PrefetchTexture("Textures/Pic", Task.FromResult(new Stormkins.Engine.Rendering.Texture(1, 1)));
        // The late texture is 1x1, so the cached 2x1 picture would visibly change if the hand-over
        // replaced it.
        Assert.Same(t, Resources.LoadTexture("Textures/Pic"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Texts_and_fonts_load_by_path()
    {
        using var res = new TempResources();
        // The text starts with a byte order mark, which Write stores as the bytes EF BB BF;
        // LoadText has to strip it for the comparison below to hold.
        res.Write("Texts/Age.txt", "\uFEFF适龄提示");
        res.Write("Fonts/Main.ttf", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "WenQuanYiMicroHei.ttf")));
        Assert.Equal("适龄提示", Resources.LoadText("Texts/Age"));
        var font = Resources.LoadFont("Fonts/Main");
        Assert.NotNull(font);
        Assert.True(font.HasGlyph('适'));
        Assert.Same(font, Resources.LoadFont("Fonts/Main"));
    }

    [Fact]
    public void Scenes_load_from_templates_under_Scenes_and_an_unknown_scene_keeps_the_current_one()
    {
        using var res = new TempResources();
        using var log = new LogCapture();
        res.Write("Scenes/Splash.json", """{ "name": "SplashRoot" }""");
        res.Write("Scenes/Load.json", """{ "name": "LoadRoot" }""");
        var f = new FrameStepper(resources: res);
        // Connects the world's scene loading to the templates under Scenes, so the name "Splash"
        // finds Scenes/Splash.json. It has to precede the first load.
        Resources.InstallSceneBuilder(f.World);

        Assert.True(f.World.Scenes.LoadNow("Splash"));
        Assert.NotNull(f.World.FindRoot("SplashRoot"));
        // Unlike LoadNow, whose root is there as soon as it returns, this load is checked after a
        // frame step. The new scene then replaces the old one, so SplashRoot is gone.
        f.World.Scenes.Load("Load");
        f.Step();
        Assert.Equal(["LoadRoot"], f.World.Roots.Select(r => r.Name));
        // An unknown name returns false and must leave both the roots and the active scene as they
        // were.
        Assert.False(f.World.Scenes.LoadNow("Nowhere"));
        Assert.Equal(["LoadRoot"], f.World.Roots.Select(r => r.Name));
        Assert.Equal("Load", f.World.Scenes.Active);
    }
}
