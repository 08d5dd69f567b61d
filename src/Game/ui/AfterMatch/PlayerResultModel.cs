using Enums;

namespace VeskCo.Osk.UI.Models;

/// <summary>The local player's view of the match outcome; a dedicated server has no team of its own.</summary>
public sealed class PlayerResultModel
{
    public PlayerResultModel()
    {
    }

    public PlayerResultModel(LobbyPlayer? localPlayer, Team playerTeam, Team winningTeam)
    {
        LocalPlayer = localPlayer;
        PlayerTeam = Config.SERVER ? Team.None : playerTeam;
        WinningTeam = winningTeam;
    }

    public LobbyPlayer? LocalPlayer { get; }

    public Team PlayerTeam { get; }

    /// <summary>None means a tie.</summary>
    public Team WinningTeam { get; }

    /// <summary>The title key: victory, defeat or tie.</summary>
    public string TitleKey => TitleKeyOf(PlayerTeam, WinningTeam);

    public static string TitleKeyOf(Team playerTeam, Team winningTeam) =>
        playerTeam == winningTeam && winningTeam != Team.None ? "result_victory"
        : winningTeam != Team.None ? "result_defeat"
        : "result_tied";
}
