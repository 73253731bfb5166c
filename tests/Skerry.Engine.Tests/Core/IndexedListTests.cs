/*
 * Pins down a list whose items carry their own slot number, which lets an item be removed without
 * a search. Removal leaves a null hole so that a walk in progress keeps its positions, and Compact
 * later closes the holes and renumbers the items. The tests read both the list and the items'
 * index fields, since the two must agree.
 */
namespace Skerry.Engine.Tests;

public class IndexedListTests
{
    sealed class Item(string name)
    {
        public readonly string name = name;
        /// <summary>
        /// -1 means in no list; the list writes this field through the reference that Slot hands
        /// out.
        /// </summary>
        public int index = -1;
        public override string ToString() => name;
    }

    struct Slot : IIndexSlot<Item>
    {
        public static ref int Index(Item item) => ref item.index;
    }

    static string Walk(IndexedList<Item, Slot> list)
    {
        var names = new List<string>();
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Item item) names.Add(item.name);
        return string.Join(",", names);
    }

    [Fact]
    public void Removing_during_a_walk_skips_nothing_and_keeps_the_order()
    {
        var list = new IndexedList<Item, Slot>();
        Item a = new("a"), b = new("b"), c = new("c"), d = new("d"), late = new("late");
        foreach (Item item in new[] { a, b, c, d }) list.Add(item);

        var seen = new List<string>();
        // Taken once before the walk, so the item added on the way is not visited in it.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Item? item = list[i];
            if (item == null) continue;
            seen.Add(item.name);
            // Each visit removes itself and the one after it, and adds a newcomer.
            if (item == a) { list.Remove(a); list.Remove(b); list.Add(late); }
        }
        list.Compact();

        // The slots go from (hole, hole, c, d, late) to (c, d, late), so c moves from 2 to 0 and
        // late from 4 to 2.
        Assert.Equal(new[] { "a", "c", "d" }, seen);
        Assert.Equal("c,d,late", Walk(list));
        Assert.Equal(3, list.LiveCount);
        Assert.Equal(-1, a.index);
        Assert.Equal(0, c.index);
        Assert.Equal(2, late.index);
    }

    [Fact]
    public void An_item_is_in_the_list_once_and_a_stranger_is_not_removed()
    {
        var list = new IndexedList<Item, Slot>();
        Item a = new("a"), b = new("b");
        list.Add(a);
        // The second Add must change nothing; a duplicate would show as "a,a" in the walk and as
        // 202 in the count below.
        list.Add(a);
        // b claims a's slot without being in the list: removing it must leave a alone.
        b.index = 0;
        list.Remove(b);
        Assert.Equal("a", Walk(list));

        for (int i = 0; i < 200; i++) list.Add(new Item($"n{i}"));
        Assert.Equal(201, list.LiveCount);
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.Equal(-1, a.index);
    }
}
