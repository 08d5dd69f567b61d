/*
 * Fills one kill-feed row from a death's DamageData. SetKill writes both names, colours them by
 * comparing each character's team with LocalPlayer's, and swaps in the icon IconFor picks.
 * LocalPlayer arrives through a static event that is subscribed to while the component is enabled,
 * and it is read afresh at each SetKill.
 */
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// One row of the kill feed: killer, cause icon, victim. Names take the team colours as the local player sees them,
/// grey until the local player is known.
/// </summary>
public sealed class KillFeed : Behaviour
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    public Text? KillerText;
    public Text? VictimText;
    public Image? KillIcon;
    public Sprite? RifleIcon;
    public Sprite? RezavaIcon;
    public Sprite? ScoutIcon;
    public Sprite? HeadshotIcon;
    public Sprite? SuicideIcon;
    public Sprite? GrenadeIcon;
    public Color MyTeamColor = new(0f, 1f, 0f, 1f);
    public Color EnemyTeamColor = new(1f, 0f, 0f, 1f);

    public CharacterBehaviour? LocalPlayer { get; set; }

    protected override void OnEnable() => PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;

    protected override void OnDisable() => PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;

    protected override void OnDestroy() => LocalPlayer = null;

    private void OnCreateLocalPlayer(PlayerBehaviour player) => LocalPlayer = player;

    /// <summary>
    /// Colours are worked out once per call, so a change of LocalPlayer shows only from the next
    /// SetKill on.
    /// </summary>
    public void SetKill(DamageData record)
    {
        CharacterBehaviour? killer = record.From;
        CharacterBehaviour victim = record.To;
        if (KillerText is not null)
        {
            // A death without a killer clears the text, so the name from the row's previous record
            // does not linger.
            KillerText.Content = killer?.Name.ToUpperInvariant() ?? string.Empty;
            KillerText.Color = ColourOf(killer);
        }
        if (VictimText is not null)
        {
            VictimText.Content = victim.Name.ToUpperInvariant();
            VictimText.Color = ColourOf(victim);
        }
        // When IconFor gives null, the sprite already on the row stays.
        if (KillIcon is not null && IconFor(record) is { } icon)
            KillIcon.Sprite = icon;
    }

    private Color ColourOf(CharacterBehaviour? character)
    {
        if (LocalPlayer is not { } local)
            return Grey;
        // A null character takes the enemy colour, which for a missing killer only tints an empty
        // name.
        return character is not null && character.Team == local.Team ? MyTeamColor : EnemyTeamColor;
    }

    /// <summary>The cause icon, first match wins: suicide, grenade, head shot, then the killer's role; none for another role.</summary>
    public Sprite? IconFor(DamageData record)
    {
        // Tested before the damage type, so a soldier killed by its own grenade gets the suicide
        // icon, not the grenade.
        if (record.From is { } from && ReferenceEquals(from, record.To))
            return SuicideIcon;
        if (record.Type == DamageType.Grenade)
            return GrenadeIcon;
        if (record.BodyPart == BodyPartType.Head)
            return HeadshotIcon;
        // A null killer yields a null role and lands in the last arm, giving no icon.
        return record.From?.Role switch
        {
            Role.Rifle => RifleIcon,
            Role.Rezava => RezavaIcon,
            Role.Scout => ScoutIcon,
            _ => null,
        };
    }
}
