/*
 * Pins the edge behaviour of the collections and of the cached wait objects: what happens when
 * they are empty, full, out of range or given duplicates. The list tests compare elements by ID
 * alone, with names serving to show which of several equal elements is meant.
 */
using Tavrin.Collections;

namespace Ostrelan.Game.Tests.Core;

public sealed class CollectionTests
{
    [Fact]
    public void Array_queue_fills_drops_overflow_and_drains_in_order()
    {
        var q = new ArrayQueue<string>(3);
        Assert.True(q.IsEmpty);
        // An empty queue answers null instead of throwing.
        Assert.Null(q.Dequeue());
        Assert.Equal(0, q.Count);

        q.Enqueue("a");
        q.Enqueue("b");
        q.Enqueue("c");
        Assert.True(q.IsFull);
        Assert.Equal(3, q.Count);
        // A full queue discards the newcomer silently and keeps the old entries, so "d" never
        // comes out below.
        q.Enqueue("d");
        Assert.Equal(3, q.Count);

        Assert.Equal("a", q.Dequeue());
        Assert.Equal(2, q.Count);
        // Goes into the room freed by "a", so the order must hold even when the storage has been
        // used once already.
        q.Enqueue("e");
        Assert.Equal(new string?[] { "b", "c", "e" }, new[] { q.Dequeue(), q.Dequeue(), q.Dequeue() });
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void Array_queue_refuses_no_capacity() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ArrayQueue<int>(0));

    private static TestElement E(int id, string name) => new() { ID = id, Name = name };

    [Fact]
    public void Sorted_list_keeps_order_and_equal_keys_in_insertion_order()
    {
        var list = new SortedList<TestElement>();
        foreach (var e in new[] { E(5, "first"), E(3, "x"), E(5, "second"), E(1, "y") })
            list.Add(e);
        Assert.Equal(["y:1", "x:3", "first:5", "second:5"], list.Select(e => e.ToString()));
        // The search looks at the key only and returns the first match, here index 2 for "first",
        // whatever the name.
        Assert.Equal(2, list.IndexOf(E(5, "any")));
        Assert.Equal(-1, list.IndexOf(E(9, "none")));
        // Reading outside the list, below zero or at Count, gives null.
        Assert.Null(list[-1]);
        Assert.Null(list[4]);
    }

    [Fact]
    public void Sorted_list_remove_first_and_remove()
    {
        var list = new SortedList<TestElement>();
        Assert.False(list.RemoveFirst(out var none));
        Assert.Null(none);

        list.Add(E(2, "b"));
        list.Add(E(1, "a"));
        list.Add(E(3, "c"));
        // Removal also goes by key, so this takes out "b" despite the other name; the absent key 7
        // is ignored.
        list.Remove(E(2, "?"));
        list.Remove(E(7, "?"));
        Assert.Equal(2, list.Count);
        Assert.True(list.RemoveFirst(out var first));
        Assert.Equal("a:1", first!.ToString());
        Assert.Single(list);
    }

    [Fact]
    public void Sorted_list_indexer_set_does_not_resort()
    {
        var list = new SortedList<TestElement>();
        list.Add(E(1, "a"));
        list.Add(E(2, "b"));
        // Writing by index replaces the element in place, leaving 10 before 2. A caller who
        // changes a key this way has to keep the order himself.
        list[0] = E(10, "big");
        Assert.Equal(["big:10", "b:2"], list.Select(e => e.ToString()));
    }

    /// <summary>
    /// The fixed seed makes the run repeatable, so a failure can be reproduced.
    /// </summary>
    [Fact]
    public void Sorted_list_self_check_finds_no_fault() =>
        Assert.Equal(0, SortedListTest.Run(new Random(7), size: 2_000));

    [Fact]
    public void Ordered_set_enumerates_in_insertion_order_after_removals()
    {
        var set = new OrderedSet<string>(StringComparer.OrdinalIgnoreCase);
        Assert.True(set.Add("b"));
        Assert.True(set.Add("a"));
        // The comparer ignores case, so "B" is a duplicate and the first spelling stays.
        Assert.False(set.Add("B"));
        Assert.True(set.Add("c"));
        Assert.True(set.Remove("A"));
        Assert.False(set.Remove("a"));
        // A removed item that is added again goes to the end and does not return to its old place.
        set.Add("a");
        Assert.Equal(["b", "c", "a"], set);
        var copy = new string?[4];
        set.CopyTo(copy!, 1);
        Assert.Equal(new string?[] { null, "b", "c", "a" }, copy);
    }
}

public sealed class YieldTests
{
    [Fact]
    public void Same_duration_shares_one_wait_object() =>
        Assert.Same(Yield.Seconds(1f), Yield.Seconds(1f));

    /// <summary>
    /// 0.25 is 2.5 tenths and goes down to 2, while 0.35 is 3.5 tenths and goes up to 4.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.2f)]
    [InlineData(0.35f, 0.4f)]
    [InlineData(1.04f, 1.0f)]
    [InlineData(1.06f, 1.1f)]
    public void Rounding_to_tenths_goes_to_the_even_tenth_on_ties(float seconds, float expected)
    {
        var wait = Yield.SecondsTo1DecimalPlace(seconds);
        // Assert.Same needs the very same cached object, so the key is computed as tenths × 0.1f;
        // a literal such as 1.1f could differ in its last bit.
        Assert.Same(Yield.Seconds(MathF.Round(expected * 10f) * 0.1f), wait);
    }
}
