/*
 * Runs ValueList next to the framework's List<T>, which serves as the model of correct behaviour.
 * A small script of steps drives both, and their contents are compared after each step, so a
 * failure points at the step that caused it. When a script ends, the foreach and AsEnumerable
 * paths are compared as well. A separate test holds the index checks to Count and not to the
 * capacity given at construction.
 */
using Stormkins.Engine.Collections;

namespace Engine.Tests.Collections;

public class ValueListTests
{
    private readonly record struct Item(int Number, string Label);

    // Each step: "+n" adds n items, "-i,c" removes c items from index i, "x" clears, "=i" overwrites item i.
    public static TheoryData<int, string> Steps => new()
    {
        { 1, "+1 +1 +1 +40" },
        { 4, "+9 -0,3 +2 -4,4" },
        { 4, "+5 -4,1 -0,1 +1" },
        { 2, "+3 x +7 =6 =0" },
        { 8, "+8 -0,8 +1 -0,0" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void It_holds_what_a_framework_list_holds_after_the_same_steps(int capacity, string steps)
    {
        var list = new ValueList<Item>(capacity);
        var expected = new List<Item>();
        var next = 0;
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+':
                    // The counter runs on across steps, so added items stay distinct and a
                    // misplaced one shows. "+9 -0,3 +2 -4,4" goes from 0..8 to 3..8, then 3..10,
                    // and ends as 3, 4, 5, 6.
                    for (var n = int.Parse(step[1..]); n > 0; n--, next++)
                    {
                        list.Add(new Item(next, $"#{next}"));
                        expected.Add(new Item(next, $"#{next}"));
                    }
                    break;
                case '-':
                    var range = step[1..].Split(',').Select(int.Parse).ToArray();
                    list.RemoveRange(range[0], range[1]);
                    expected.RemoveRange(range[0], range[1]);
                    break;
                case 'x':
                    list.Clear();
                    expected.Clear();
                    break;
                case '=':
                    var at = int.Parse(step[1..]);
                    // For index 0 the negated number is still 0, so the label is what marks the
                    // overwrite.
                    list[at] = new Item(-at, "over");
                    expected[at] = new Item(-at, "over");
                    break;
            }
            Assert.Equal(expected, list.ToArray());
        }
        var seen = new List<Item>();
        foreach (var item in list) seen.Add(item);
        Assert.Equal(expected, seen);
        Assert.Equal(expected, list.AsEnumerable());
        // An empty list has no last item, and ^1 would then mean index -1.
        if (list.Count > 0) Assert.Equal(expected[^1], list[^1]);
    }

    [Fact]
    public void Indices_past_the_count_are_refused_though_the_storage_is_larger()
    {
        var list = new ValueList<Item>(16);
        list.Add(new Item(1, "a"));
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[-1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => list[1] = default);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveRange(1, 1));
        // Index 0 was valid a moment ago; clearing has to withdraw it too.
        list.Clear();
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0]);
    }
}
