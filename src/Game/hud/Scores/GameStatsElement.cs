/*
 * Shows one soldier's figures in a set of optional text and image widgets. SetPlayer binds the
 * soldier and draws at once; UpdateLate then redraws through Refresh, which reads the soldier and
 * hands plain values to SetInfo. SetInfo tints the role icon by IsFriendly, so the side has to be
 * set before it runs. The text colours and the shading are separate state, kept as SetSelfRow and
 * SetBackgroundEvenRow last left them.
 */
using System.Globalization;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Data;
using VeskCo.Utils;

/// <summary>One scoreboard row: name, rank, role, health, kills, damage, performance points and ping, kept live every late frame.</summary>
public sealed class GameStatsElement : LateBehaviour
{
    public static readonly Color TeamColor = new(160 / 255f, 215 / 255f, 231 / 255f, 1f);
    public static readonly Color EnemyColor = new(209 / 255f, 30 / 255f, 41 / 255f, 1f);

    public Text? NameText;
    public Text? Health;
    public Text? Kills;
    public Text? Damage;
    public Text? PBCtext;
    public Text? Ping;
    public Text? PlayersRank;
    public Image? RoleImage;
    public Image? Skull;
    public SceneObject? Background;
    public HudSprites? Sprites;

    public CharacterBehaviour? Player { get; private set; }

    public bool IsFriendly { get; private set; }

    public bool IsSelfRow { get; private set; }

    public void SetPlayer(CharacterBehaviour player, bool friendly)
    {
        Player = player;
        IsFriendly = friendly;
        // The rank is written here and not in Refresh, so a later change of rank shows only after
        // the next SetPlayer. Two digits at least: 7 gives 07, 12 gives 12.
        if (PlayersRank is not null)
            PlayersRank.Content = player.Rank.ToString("00", CultureInfo.InvariantCulture);
        Refresh();
    }

    public override void UpdateLate()
    {
        // The pattern only rules out null; the second operand also asks the object's own truth
        // value. When either fails, the row keeps its last figures.
        if (Player is { } player && player)
            Refresh();
    }

    private void Refresh()
    {
        if (Player is not { } player)
            return;
        IBattleLogPlayerStats? stats = player.PlayerStats?.BattleStats;
        // A soldier without battle stats shows 0 kills and 0 damage, and GetPBC gives 0 points for
        // null.
        SetInfo(player.Name, player.Life, stats?.Kills ?? 0, stats?.Damage ?? 0, player.Role, PBC.GetPBC(stats), player.Ping);
    }

    public void SetInfo(string name, int life, int kills, int damage, Role role, int points, int ping)
    {
        Write(NameText, name.ToUpperInvariant());
        Write(Health, life.ToString(CultureInfo.InvariantCulture));
        Write(Kills, kills.ToString(CultureInfo.InvariantCulture));
        Write(Damage, damage.ToString(CultureInfo.InvariantCulture));
        Write(PBCtext, points.ToString(CultureInfo.InvariantCulture));
        Write(Ping, ping.ToString(CultureInfo.InvariantCulture));
        if (Skull is not null)
            Skull.Enabled = life <= 0;
        if (RoleImage is not null && Sprites is not null)
        {
            RoleImage.Sprite = Sprites.Role(role);
            RoleImage.Color = IsFriendly ? TeamColor : EnemyColor;
            RoleImage.Enabled = true;
        }
    }

    private static void Write(Text? text, string value)
    {
        // Comparing first spares the assignment when a figure has not changed, which matters
        // because Refresh comes here for six texts every late frame.
        if (text is not null && text.Content != value)
            text.Content = value;
    }

    public void SetBackgroundEvenRow(bool even) => Background?.SetActive(even);

    /// <summary>The local player's row in the team colour with a white skull; every other row in white.</summary>
    public void SetSelfRow(bool self)
    {
        IsSelfRow = self;
        Color colour = self ? TeamColor : Color.White;
        foreach (Text? text in new[] { NameText, Health, Kills, Damage, Ping, PBCtext })
        {
            if (text is not null)
                text.Color = colour;
        }
        if (self && Skull is not null)
            Skull.Color = Color.White;
    }
}
