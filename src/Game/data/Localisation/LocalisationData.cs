/// <summary>The typed view of one row of the "localisation" table: its key and its text in each language.</summary>
public sealed record LocalisationData(
    string Key, string English, string German, string French, string Spanish, string Russian, string Chinese, string Japanese, string Korean)
{
    /// <summary>Not filled from data.</summary>
    public int ID { get; init; }

    internal static LocalisationData FromRow(Dictionary<string, object?> row) => new(
        DataRows.Text(row, "key"),
        DataRows.Text(row, "english"),
        DataRows.Text(row, "german"),
        DataRows.Text(row, "french"),
        DataRows.Text(row, "spanish"),
        DataRows.Text(row, "russian"),
        DataRows.Text(row, "chinese"),
        DataRows.Text(row, "japanese"),
        DataRows.Text(row, "korean"));
}
