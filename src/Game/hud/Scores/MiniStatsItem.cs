using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>One soldier of the mini roster: its role icon on its role's background, a health fill for friends, a skull once dead.</summary>
public sealed class MiniStatsItem : Behaviour
{
    public Image? Background;
    public Image? Icon;
    public Sprite? RoleBackground;
    public Sprite? Skull;
    public HudSprites? Sprites;
    public Color FriendlyColour = new(0.45f, 0.8f, 1f, 1f);
    public Color EnemyColour = new(1f, 0.4f, 0.35f, 1f);
    public Color SkullColor = new(1f, 1f, 1f, 0.6f);
    public Color BackgroundColour = new(0.05f, 0.07f, 0.1f, 0.6f);

    public CharacterBehaviour? Player { get; private set; }

    public bool IsMyTeam { get; private set; }

    public void SetIcon(CharacterBehaviour player, bool isMyTeam)
    {
        Player = player;
        IsMyTeam = isMyTeam;
        Render();
    }

    public void Render()
    {
        if (Player is not { } player || Background is null || Icon is null)
            return;
        if (Sprites is not null && player.Role is Role.Rifle or Role.Rezava or Role.Scout)
            Icon.Sprite = Sprites.Role(player.Role);
        Icon.Color = IsMyTeam ? FriendlyColour : EnemyColour;
        if (player.Life <= 0)
        {
            Icon.Enabled = false;
            Background.Sprite = Skull;
            Background.Color = SkullColor;
            return;
        }
        Icon.Enabled = true;
        Background.Sprite = RoleBackground;
        Background.Color = BackgroundColour;
        Icon.FillAmount = HealthFill(player.Life, player.PlayerLife?.MaxLife ?? 0, IsMyTeam, PersistentData.IsSpectator);
    }

    /// <summary>A friend's icon fills by its health, as every icon does for a spectator; an enemy's stays full.</summary>
    public static float HealthFill(int life, int maxLife, bool isMyTeam, bool spectator) =>
        (isMyTeam || spectator) && maxLife > 0 ? Math.Clamp((float)life / maxLife, 0f, 1f) : 1f;
}
