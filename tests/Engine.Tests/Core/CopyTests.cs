/*
 * Verifies what SceneObject.Copy repeats, redirects or leaves behind. The main test builds an Item
 * subtree whose Row component holds values, lists, nested objects and references, copies it under
 * the same parent, then compares copy and original field by field. The second test covers
 * listeners added by code, copying without a parent, and copying a destroyed object.
 */
using System.Numerics;
using Stormkins.Engine.Objects;
using Stormkins.Engine.Ui;

namespace Engine.Tests.Core;

public class CopyTests
{
    public sealed class Detail
    {
        public string Id = "";
        public int Price;
    }

    /// <summary>
    /// Its references differ in where they point: Icon to a child, Sibling to another component on
    /// the same object, Outside beyond the copied subtree.
    /// </summary>
    public sealed class Row : Component
    {
        /// <summary>
        /// Static because the copy's hooks run inside Copy, before the test holds any instance to
        /// read from.
        /// </summary>
        public static readonly List<string> Created = new();
        public string Label = "";
        public SceneObject? Icon;
        public Row? Sibling;
        public SceneObject? Outside;
        public List<string> Tags = new();
        public readonly List<int> Fixed = new();
        public Detail? Item;
        public Detail[] History = [];
        public int Counter { get; set; }
        protected internal override void OnCreated() => Created.Add($"{Owner.Path} sees icon '{Icon?.Path}'");
    }

    [Fact]
    public void A_copy_repeats_the_subtree_with_references_inside_pointing_into_the_copy()
    {
        var f = new FrameStepper();
        var grid = new SceneObject(f.World, "Grid");
        var outside = new SceneObject(f.World, "Shop");
        var item = new SceneObject(f.World, "Item");
        item.SetParent(grid);
        item.Rect.AnchorMin = new Vector2(0, 1);
        item.Rect.OffsetMax = new Vector2(200, -10);
        var icon = new SceneObject(f.World, "Icon");
        icon.SetParent(item);
        var hidden = new SceneObject(f.World, "Badge");
        hidden.SetParent(item);
        hidden.SetActive(false);
        var row = item.AddComponent<Row>();
        var second = item.AddComponent<Row>();
        second.Enabled = false;
        row.Label = "coins50";
        row.Icon = icon;
        row.Sibling = second;
        row.Outside = outside;
        row.Tags.Add("hot");
        row.Fixed.Add(7);
        row.Item = new Detail { Id = "coins50", Price = 6 };
        row.History = [new Detail { Id = "old" }];
        row.Counter = 3;
        // Drops whatever adding the original rows recorded, so the entries checked below come from
        // the copy alone.
        Row.Created.Clear();

        var copy = SceneObject.Copy(item, grid);
        var copied = copy.GetComponents<Row>().ToList();

        // The first row already sees the copy's icon by its full path, so fields and parent are in
        // place before OnCreated runs. The second row has no icon, and its null path prints as
        // nothing. It is disabled, yet still gets the hook.
        Assert.Equal(["Grid/Item sees icon 'Grid/Item/Icon'", "Grid/Item sees icon ''"], Row.Created);
        Assert.Equal(2, grid.Children.Count);
        Assert.Equal((new Vector2(0, 1), new Vector2(200, -10)), (copy.Rect.AnchorMin, copy.Rect.OffsetMax));
        Assert.False(copy.Find("Badge")!.ActiveSelf);
        var c = copied[0];
        Assert.Equal(("coins50", 3), (c.Label, c.Counter));
        Assert.Same(copy.Find("Icon"), c.Icon);
        Assert.Same(copied[1], c.Sibling);
        Assert.False(copied[1].Enabled);
        // A target outside the copied subtree has no counterpart, so the copy keeps pointing at
        // the same object.
        Assert.Same(outside, c.Outside);
        Assert.Equal(["hot"], c.Tags);
        Assert.NotSame(row.Tags, c.Tags);
        // Fixed is readonly, yet its contents must arrive too.
        Assert.Equal([7], c.Fixed);
        Assert.Equal(("coins50", 6), (c.Item!.Id, c.Item.Price));
        Assert.NotSame(row.Item, c.Item);
        Assert.NotSame(row.History[0], c.History[0]);

        // Editing the copy and rereading the original shows that the list and the nested object
        // are not shared: Price stays 6 after the copy's becomes 9.
        c.Tags.Add("changed");
        c.Item.Price = 9;
        Assert.Equal(["hot"], row.Tags);
        Assert.Equal(6, row.Item.Price);
    }

    [Fact]
    public void Listeners_added_by_code_stay_with_the_original_and_a_destroyed_object_cannot_be_copied()
    {
        var f = new FrameStepper();
        var original = new SceneObject(f.World, "Btn");
        var button = original.AddComponent<Button>();
        button.OnClick.AddListener(() => { });
        button.Interactable = false;
        var copy = SceneObject.Copy(original);
        Assert.Equal(0, copy.GetComponent<Button>()!.OnClick.ListenerCount);
        Assert.False(copy.GetComponent<Button>()!.Interactable);
        // Without a parent argument the copy becomes a root beside the original, which makes two.
        Assert.Equal(2, f.World.Roots.Count);

        SceneObject.DestroyNow(original);
        Assert.Throws<InvalidOperationException>(() => SceneObject.Copy(original));
    }
}
