using Ostrelan.Platform;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The environment step's reading of the game server's address and port: <c>TAVRIN_PORT</c> (decimal; the
/// configured port when unset or not a port) and <c>TAVRIN_SERVER</c> (the default address when unset).
/// </summary>
public static class GameServerAddress
{
    public const string PortVariable = "TAVRIN_PORT";
    public const string ServerVariable = "TAVRIN_SERVER";

    /// <summary>Where a game server is reached when no address is set: this machine.</summary>
    public const string DefaultServer = Config.DEV_ADDRESS;

    public static int Port(string? value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return Config.SERVER_PORT;
        if (int.TryParse(value.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
            return port;
        PlatformLog.LogError($"{PortVariable} is not a port: \"{value}\"; using {Config.SERVER_PORT}");
        return Config.SERVER_PORT;
    }

    /// <summary>Fills the game record's address and port from the process environment.</summary>
    public static void Apply(GameInfo info)
    {
        info.GamePort = Port(Environment.GetEnvironmentVariable(PortVariable));
        string? server = Environment.GetEnvironmentVariable(ServerVariable);
        info.GameIP = string.IsNullOrWhiteSpace(server) ? DefaultServer : server.Trim();
    }
}
