using VeskCo.Core;

/// <summary>A process-wide ordered list of parameter names, built from rows. Main thread.</summary>
public static class Order
{
    // One order serves the whole session.
    private sealed class State
    {
        public List<string> Parameters = new();
    }

    private static State S => GameSession.Of<State>();

    public static IReadOnlyList<string> Parameters => S.Parameters;

    /// <summary>Replaces the order with each row's "parameter" text (empty when missing), in row order.</summary>
    public static void BuildParameterOrder(IEnumerable<Dictionary<string, object?>> rows) =>
        S.Parameters = rows.Select(row => DataRows.Text(row, "parameter")).ToList();
}
