/*
 * Fills a sorted list and a plain list with the same random elements, sorts the plain one by ID
 * and compares the two position by position. It then checks that equal IDs kept their insertion
 * order and that removing from the front empties the list. Awake runs it with an unseeded Random;
 * pass a seeded one to Run for repeatable input.
 */
using Ostrelan.Platform;
using Tavrin.Collections;

/// <summary>Developer self-check of the sorted list; writes any failure as an error when created.</summary>
public sealed class SortedListTest : Behaviour
{
    protected override void Awake() => Run(new Random());

    /// <summary>Runs the check and returns how many failures it wrote.</summary>
    public static int Run(Random random, int size = 10_000)
    {
        int failures = 0;
        void Fail(string message)
        {
            failures++;
            PlatformLog.LogError(message);
        }

        var sorted = new Tavrin.Collections.SortedList<TestElement>();
        var plain = new List<TestElement>();
        for (int i = 0; i < size; i++)
        {
            // Name records the insertion number, which the stability check parses back.
            var e = new TestElement { ID = random.Next(0, size), Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            sorted.Add(e);
            plain.Add(e);
        }

        if (sorted.Count != plain.Count)
            Fail("Wrong number of elements");

        // List.Sort is not stable, so only IDs are compared with this list, not names.
        plain.Sort((a, b) => a.ID.CompareTo(b.ID));
        int index = 0;
        TestElement? previous = null;
        foreach (var e in sorted)
        {
            if (index < plain.Count && plain[index].ID != e.ID)
                Fail("Different item values for elements " + plain[index] + " and " + e);
            // For equal IDs, insertion numbers must rise: 3 then 8 passes, 8 then 3 fails.
            if (previous is not null && previous.ID == e.ID && int.Parse(previous.Name, System.Globalization.CultureInfo.InvariantCulture) >= int.Parse(e.Name, System.Globalization.CultureInfo.InvariantCulture))
                Fail("Wrong order for equal elements");
            previous = e;
            index++;
        }

        for (int i = 0; i < size; i++)
            sorted.RemoveFirst(out _);
        if (sorted.Count != 0)
            Fail("We should not have any element");
        return failures;
    }
}
