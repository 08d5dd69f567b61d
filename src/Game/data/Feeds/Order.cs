/// <summary>A process-wide ordered list of parameter names, built from rows. Main thread.</summary>
public static class Order
{
    // Static by design: one order serves the whole process.
    private static List<string> _parameters = new();

    public static IReadOnlyList<string> Parameters => _parameters;

    /// <summary>Replaces the order with each row's "parameter" text (empty when missing), in row order.</summary>
    public static void BuildParameterOrder(IEnumerable<Dictionary<string, object?>> rows) =>
        _parameters = rows.Select(row => DataRows.Text(row, "parameter")).ToList();
}
