using Ostrelan.Platform;

namespace VeskCo.Osk.Loading;

/// <summary>
/// The client's backend environment: <see cref="Variable"/> when set ("euwest" is live), else the local services on
/// this machine ("localhost", 127.0.0.1:24030), so a developer's client plays against <c>src/Services</c> as it is.
/// </summary>
public static class ClientEnvironment
{
    public const string Variable = "OSTRELAN_ENV";

    public static void Apply()
    {
        string? name = Application.GetEnvironmentVariable(Variable)?.Trim();
        // A name picks a folder on the static host: plain names only.
        if (!string.IsNullOrEmpty(name) && !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            PlatformLog.LogError(Variable + " \"" + name + "\" is not an environment name; using " + DataSettings.LocalEnvironment);
            name = null;
        }

        Config.SERVER_ENV = string.IsNullOrEmpty(name) ? DataSettings.LocalEnvironment : name;
        Config.ENV = Config.SERVER_ENV == ServerEnvironment.LiveGroup ? Config.Environment.Live : Config.Environment.Dev;
    }
}
