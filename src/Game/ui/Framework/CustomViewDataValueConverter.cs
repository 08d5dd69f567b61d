using Ostrelan.Platform.Views;

/// <summary>Reads and writes the "k=v;k=v" settings text of a <see cref="CustomViewData"/> field.</summary>
public sealed class CustomViewDataValueConverter
{
    public const char TokenDelimiter = CustomViewData.TokenDelimiter;

    /// <summary>The outcome: the data, or the reason it failed (no partial data).</summary>
    public readonly record struct Result(bool Success, CustomViewData? Value, string? Error);

    public Result Convert(object? value)
    {
        if (value is null || value is CustomViewData)
            return new Result(true, value as CustomViewData, null);
        if (value is not string text)
            return new Result(false, null, $"Cannot convert the value \"{value}\" to custom view data.");
        return CustomViewData.TryParse(text, out var data, out var error) ? new Result(true, data, null) : new Result(false, null, error);
    }

    public string ConvertToString(object? value) => value is CustomViewData data ? data.ToString() : value?.ToString() ?? string.Empty;
}
