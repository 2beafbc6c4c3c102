/*
 * Builds a scrollable notice with a close button from a JSON template and drives it through a
 * headless UI world. The one test parses the template, puts it into the world, fills in text and
 * click listeners, then steps frames so that layout and drawing catch up. Its checks read state
 * left by the latest step, so each change to the scroll bar or a click is followed by a step
 * before anything is asserted.
 */
using Stormkins.Engine;
using Stormkins.Engine.Assets;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Ui;

public class TemplateUiTests
{
    /// <summary>
    /// Each "ref" is a path from the template's root without the root's own name, so
    /// "Frame/Mask/Content" means the object under Notice. Component types are given by full name,
    /// and the test's Find calls depend on the object names here.
    /// </summary>
    private const string Card = """
        {
          "name": "Notice",
          "components": [
            { "type": "Stormkins.Engine.Ui.Canvas", "fields": { "SortingLayerName": "UI", "SortingOrder": 10000 } },
            { "type": "Stormkins.Engine.Ui.CanvasScaler", "fields": { "ReferenceResolution": [1080, 1920], "MatchWidthOrHeight": 0 } }
          ],
          "children": [
            { "name": "Frame",
              "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [60, 160], "offsetMax": [-60, -160] },
              "components": [ { "type": "Stormkins.Engine.Ui.UiImage", "fields": {
                  "Color": "#26315c", "BottomColor": "#141a33", "CornerRadius": 24, "BorderWidth": 2, "BorderColor": "#4a5a9a" } } ],
              "children": [
                { "name": "Mask",
                  "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "offsetMin": [40, 40], "offsetMax": [-40, -150] },
                  "components": [
                    { "type": "Stormkins.Engine.Ui.Mask" },
                    { "type": "Stormkins.Engine.Ui.ScrollView", "fields": {
                        "Content": { "ref": "Frame/Mask/Content" }, "VerticalScrollbar": { "ref": "Frame/Mask/Scrollbar" } } }
                  ],
                  "children": [
                    { "name": "Content",
                      "rect": { "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1] },
                      "components": [
                        { "type": "Stormkins.Engine.Ui.VerticalLayout", "fields": { "Spacing": 30, "ControlChildHeight": true } },
                        { "type": "Stormkins.Engine.Ui.ContentSizeFitter", "fields": { "VerticalFit": "PreferredSize" } }
                      ],
                      "children": [
                        { "name": "Content", "components": [ { "type": "Stormkins.Engine.Ui.UiText", "fields": {
                            "FontSize": 34, "LineSpacing": 1.4, "Color": "#f2f4ff", "Alignment": "TopLeft" } } ] }
                      ] },
                    { "name": "Scrollbar",
                      "rect": { "anchorMin": [1, 0], "anchorMax": [1, 1], "offsetMin": [-10, 0], "offsetMax": [0, 0] },
                      "components": [ { "type": "Stormkins.Engine.Ui.Scrollbar" } ] }
                  ] },
                { "name": "CloseBtn",
                  "rect": { "anchorMin": [1, 1], "anchorMax": [1, 1], "offsetMin": [-60, -60], "offsetMax": [40, 40] },
                  "components": [
                    { "type": "Stormkins.Engine.Ui.UiImage", "fields": { "Color": "#ffb547", "CornerRadius": 50 } },
                    { "type": "Stormkins.Engine.Ui.Button" }
                  ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_template_of_UI_objects_binds_lays_out_scrolls_and_clicks()
    {
        var ui = new UiWorld(1080, 2340);
        var notice = ObjectTemplate.Parse(Card, "Prefabs/Notice").InstantiateIn(ui.World);
        // Two nested objects are named Content: the outer one is what the ScrollView moves and has
        // the layout and size fitter, the inner one holds the text.
        var body = notice.Find("Frame/Mask/Content/Content")!.GetComponent<UiText>()!;
        // Forty paragraphs make the content taller than the mask, which the Overflow check relies
        // on.
        body.Text = string.Concat(Enumerable.Repeat("维护期间将无法登录游戏。<b>维护奖励</b>：<color=#ffb547>钻石×300</color>\n", 40));
        var closed = false;
        // One listener switches off the tree that holds the button and the other sets a flag, so
        // the final asserts pass only if both ran.
        notice.Find("Frame/CloseBtn")!.GetComponent<Button>()!.OnClick.AddListener(() => notice.SetActive(false));
        notice.Find("Frame/CloseBtn")!.GetComponent<Button>()!.OnClick.AddListener(() => closed = true);
        ui.Step();

        var scroll = notice.Find("Frame/Mask")!.GetComponent<ScrollView>()!;
        Assert.True(scroll.Overflow > 0);
        Assert.Same(notice.Find("Frame/Mask/Scrollbar")!.GetComponent<Scrollbar>(), scroll.VerticalScrollbar);
        Assert.Contains(ui.Draw.Texts, t => t.StartsWith("维护期间将无法登录游戏。维护奖励：钻石×300"));

        // Value 0 is the bottom end of the scroll: the lower edges of mask and content must then
        // meet. Down gives y-down rectangles, so YMax is the lower edge.
        scroll.VerticalScrollbar!.Value = 0;
        ui.Step();
        Assert.Equal(ui.Down(notice.Find("Frame/Mask")!).YMax, ui.Down(notice.Find("Frame/Mask/Content")!).YMax, 2);

        // Unlike Find, ClickPath takes the root's name as part of the path.
        Assert.True(UiSystem.ClickPath("Notice/Frame/CloseBtn"));
        ui.Step(2);
        Assert.True(closed);
        Assert.False(notice.ActiveSelf);
        Assert.Empty(ui.Draw.Commands);
    }
}
