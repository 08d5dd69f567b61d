/// <summary>One tip shown while the player waits in the matchmaking queue.</summary>
public sealed record QueueMessageData(string Body, bool Visible, string Asset)
{
    /// <summary>The asset bundle of the tip images.</summary>
    public string Bundle => "sprites";

    /// <exception cref="InvalidDataException">"visible" is not a boolean.</exception>
    internal static QueueMessageData FromRow(Dictionary<string, object?> row, string key, int index) => new(
        NormaliseLineBreaks(DataRows.Text(row, "body")),
        DataRows.RequiredBool(row, "visible", key, index),
        DataRows.Text(row, "image"));

    private static string NormaliseLineBreaks(string text) =>
        text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", Environment.NewLine, StringComparison.Ordinal);
}
