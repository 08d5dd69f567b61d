using VeskCo.Utils;

/// <summary>
/// Lenient reading of table rows: a missing or unconvertible number takes its default (an unconvertible
/// one also logs), a missing text is empty. Only the fields a table requires fail the load, with an
/// error naming the table, the row and the field.
/// </summary>
internal static class DataRows
{
    /// <summary>The rows of a document that must be a list of objects.</summary>
    public static IEnumerable<(int Index, Dictionary<string, object?> Row)> Rows(object data, string key)
    {
        if (data is not List<object?> list)
            throw new InvalidDataException($"`{key}`: the document is not a list of rows.");
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Dictionary<string, object?> row)
                throw new InvalidDataException($"`{key}` row {i}: not an object.");
            yield return (i, row);
        }
    }

    public static int Int(Dictionary<string, object?> row, string field, int defaultValue = 0) =>
        CastUtils.CastToInt(row.GetValueOrDefault(field), defaultValue);

    public static float Float(Dictionary<string, object?> row, string field, float defaultValue = 0f) =>
        CastUtils.CastToFloat(row.GetValueOrDefault(field), defaultValue);

    public static string Text(Dictionary<string, object?> row, string field) =>
        CastUtils.CastToString(row.GetValueOrDefault(field));

    public static bool RequiredBool(Dictionary<string, object?> row, string field, string key, int index) =>
        row.GetValueOrDefault(field) is bool value
            ? value
            : throw new InvalidDataException($"`{key}` row {index}: \"{field}\" must be true or false.");

    public static int RequiredInt(Dictionary<string, object?> row, string field, string key, int index) =>
        row.GetValueOrDefault(field) is int value
            ? value
            : throw new InvalidDataException($"`{key}` row {index}: \"{field}\" must be a whole number.");

    public static InvalidDataException Duplicate(string key, int index, string what) =>
        new($"`{key}` row {index}: duplicate {what}.");
}
