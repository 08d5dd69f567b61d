/// <summary>One kind of weapon: its name, scope overlay image and how its aim aids are drawn.</summary>
public sealed class WeaponData
{
    public WeaponData(string id, string name, string scopeBundle, string scopeAsset, bool showDispersionCircle, bool showDispersionCross)
    {
        ID = id;
        Name = name;
        ScopeBundle = scopeBundle;
        ScopeAsset = scopeAsset;
        ShowDispersionCircle = showDispersionCircle;
        ShowDispersionCross = showDispersionCross;
    }

    /// <summary>The table's key, and the name units give in "primary_weapon".</summary>
    public string ID { get; }

    public string Name { get; }

    public string ScopeBundle { get; }

    public string ScopeAsset { get; }

    public bool ShowDispersionCircle { get; }

    public bool ShowDispersionCross { get; }

    internal static WeaponData FromRow(Dictionary<string, object?> row, string key, int index) => new(
        DataRows.Text(row, "id"),
        DataRows.Text(row, "name"),
        DataRows.Text(row, "scope_bundle"),
        DataRows.Text(row, "scope_asset"),
        DataRows.RequiredBool(row, "show_dispersion_circle", key, index),
        DataRows.RequiredBool(row, "show_dispersion_cross", key, index));
}
