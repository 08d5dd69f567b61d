using VeskCo.Core;

/// <summary>The A/B tests of the current data version (key "ab_testing"), by name. Main thread.</summary>
public sealed class ABTestingRepo : VorlaData
{
    public const string DataKey = "ab_testing";

    private readonly Dictionary<string, ABTest> _tests = new(StringComparer.Ordinal);

    public static ABTestingRepo Instance => GameSession.Of<ABTestingRepo>();

    public override string Key => DataKey;

    public IReadOnlyDictionary<string, ABTest> ABTests => _tests;

    /// <summary>The loaded test, or a new default test (always A) that is not added.</summary>
    public ABTest GetTest(string name) => _tests.TryGetValue(name, out var test) ? test : new ABTest(name);

    /// <summary>
    /// Replaces every test. A document that is not a list, a row that is not an object, or a repeated name
    /// stops the load; the tests read before it stay.
    /// </summary>
    public override void Load(object data)
    {
        _tests.Clear();
        if (data is not List<object?> rows)
            throw new InvalidDataException($"`{Key}`: the document is not a list of tests.");
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i] is not Dictionary<string, object?> row)
                throw new InvalidDataException($"`{Key}` row {i}: not an object.");
            var test = new ABTest(row);
            if (!_tests.TryAdd(test.Name, test))
                throw new InvalidDataException($"`{Key}` row {i}: a second test \"{test.Name}\".");
        }
    }
}
