/*
 * Checks that PrepareAhead does the costly work for a coming screen before that screen is shown. A
 * prefab and a picture are written to temporary resources, and the component is stepped until it
 * is done. A title with the same characters is then drawn, and the glyph counts of the shared font
 * must not move.
 */
using Engine.Tests.Assets;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Rendering;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class PrepareAheadTests
{
    [Fact]
    public async Task The_next_screen_finds_its_picture_decoded_and_drawn_and_its_glyphs_rasterised()
    {
        var ui = new UiWorld();
        using var res = new TempResources();
        res.Write("Textures/Sky.png", Pictures.Png());
        // 77 px is a size no other test draws at, so every glyph here is new to the shared font.
        res.Write("Prefabs/Screen.json", """
            { "name": "Screen", "children": [
              { "name": "Sky", "components": [ { "type": "Stormkins.Engine.Ui.UiImage", "fields": { "Picture": "Textures/Sky" } } ] },
              { "name": "Title", "components": [ { "type": "Stormkins.Engine.Ui.UiText", "fields": { "Text": "<b>风暴</b>提示", "FontSize": 77 } } ] } ] }
            """);
        var canvas = ui.Canvas();
        var prepare = UiWorld.Box(canvas, "Prepare", 10, 10, 10, 10).AddComponent<PrepareAhead>();
        prepare.Templates = ["Prefabs/Screen"];
        prepare.Texts = ["下载0"];
        prepare.TextSizes = [77];
        var font = Fonts.LoadBundled();
        // Bold text is rasterised by a face of its own, so its glyphs are counted separately.
        var bold = font.BoldFace!;

        ui.Step();
        // The worker's part is real work on the thread pool; the frames after it are stepped by hand.
        await prepare.Work!.WaitAsync(TimeSpan.FromSeconds(30));
        // Textures are gathered over all the frames, since the draw list holds only the current
        // frame's commands.
        var drawn = new HashSet<Texture>();
        for (var i = 0; i < 200 && !prepare.IsDone; i++)
        {
            ui.Step();
            foreach (var c in ui.CommandsOf(prepare.Owner)) drawn.Add(c.Texture!);
        }
        Assert.True(prepare.IsDone);

        var sky = Resources.LoadTexture("Textures/Sky")!;
        Assert.Contains(sky, drawn);
        var (regular, heavy) = (font.GlyphCount, bold.GlyphCount);
        var title = UiWorld.Box(canvas, "Title", 540, 960, 900, 200).AddComponent<UiText>();
        title.FontSize = 77;
        // Mixes the prefab's bold and regular text with the extra characters from Texts, so both
        // sources are covered.
        title.Text = "<b>风暴</b>提示下载0";
        ui.Step();
        Assert.Equal((regular, heavy), (font.GlyphCount, bold.GlyphCount));
        // Without this, unchanged counts could simply mean that the title was not drawn at all.
        Assert.NotEmpty(ui.CommandsOf(title.Owner));
    }
}
