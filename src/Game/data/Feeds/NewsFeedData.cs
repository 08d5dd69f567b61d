using System.Globalization;

/// <summary>One article of the news tab.</summary>
public sealed record NewsFeedData(int ID, string Title, string Subtitle, string Body, string Link, DateTime DatePublished)
{
    /// <exception cref="InvalidDataException">"date" is not a date-time text of the device culture.</exception>
    internal static NewsFeedData FromRow(Dictionary<string, object?> row, string key, int index) => new(
        DataRows.Int(row, "id"),
        DataRows.Text(row, "title"),
        DataRows.Text(row, "subtitle"),
        DataRows.Text(row, "body"),
        DataRows.Text(row, "link"),
        Date(row.GetValueOrDefault("date"), key, index));

    private static DateTime Date(object? value, string key, int index) => value switch
    {
        null => DateTime.MinValue,
        // Round trip keeps a "Z" or an offset as universal time instead of moving it to local time.
        string text when DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.RoundtripKind, out var date) => date,
        _ => throw new InvalidDataException($"`{key}` row {index}: \"date\" must be a date and time."),
    };
}
