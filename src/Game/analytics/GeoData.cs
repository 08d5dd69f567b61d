/*
 * Keeps the result of one geographic look-up in a single GeoState obtained from GameSession, with
 * the static properties as views on it. Save is the bulk writer: it replaces the whole record from
 * one JSON object through Text and Number, so a key absent this time clears the earlier value.
 */
using System.Text.Json.Nodes;

/// <summary>The result of a geographic look-up of the player's address. Nothing of the game fetches one yet.</summary>
public sealed class GeoData
{
    private static GeoState State => VeskCo.Core.GameSession.Of<GeoState>();

    public static string RemoteIp { get => State.RemoteIp; set => State.RemoteIp = value; }

    public static string CountryCode { get => State.CountryCode; set => State.CountryCode = value; }

    public static string CountryName { get => State.CountryName; set => State.CountryName = value; }

    public static string RegionName { get => State.RegionName; set => State.RegionName = value; }

    public static string City { get => State.City; set => State.City = value; }

    public static string TimeZone { get => State.TimeZone; set => State.TimeZone = value; }

    public static float Latitude { get => State.Latitude; set => State.Latitude = value; }

    public static float Longitude { get => State.Longitude; set => State.Longitude = value; }

    public static JsonObject Raw { get => State.Raw; set => State.Raw = value; }

    public static void Save(JsonObject? data)
    {
        // Null counts as an empty object, so Save(null) resets the texts to empty and the
        // coordinates to 0.
        data ??= new JsonObject();
        RemoteIp = Text(data, "ip");
        CountryCode = Text(data, "country_code");
        CountryName = Text(data, "country_name");
        RegionName = Text(data, "region_name");
        City = Text(data, "city");
        TimeZone = Text(data, "time_zone");
        Latitude = Number(data, "latitude");
        Longitude = Number(data, "longitude");
        // Raw holds the caller's own object, not a copy, so later changes to it show here.
        Raw = data;
    }

    /// <summary>
    /// A JSON number or boolean comes back as its text; a missing key, null, object or array gives
    /// an empty string.
    /// </summary>
    private static string Text(JsonObject data, string key) => data[key] is JsonValue value ? value.ToString() : string.Empty;

    /// <summary>
    /// Only a JSON number counts: a quoted "52.5" gives 0, so 0 may mean absent.
    /// </summary>
    private static float Number(JsonObject data, string key) =>
        data[key] is JsonValue value && value.TryGetValue(out double number) ? (float)number : 0f;

    private sealed class GeoState
    {
        public string RemoteIp = string.Empty;
        public string CountryCode = string.Empty;
        public string CountryName = string.Empty;
        public string RegionName = string.Empty;
        public string City = string.Empty;
        public string TimeZone = string.Empty;
        public float Latitude;
        public float Longitude;
        public JsonObject Raw = new();
    }
}
