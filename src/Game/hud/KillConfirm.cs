using System.Collections;
using System.Globalization;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

/// <summary>Which banner a player soldier's death gives the local player.</summary>
public enum KillBanner
{
    None = 0,
    Kill = 1,
    SuppressionAssist = 2,
    Assist = 3,
}

/// <summary>
/// The local player's banner for a player soldier's death: "CONFIRMED KILL" for its own kill, "KILL ASSIST" when it
/// had hit the victim, "SUPPRESSION KILL ASSIST" when it had suppressed it; each with the victim's name, era and role
/// and the rewards table's XP, and a "HEADSHOT BONUS" line for a head-shot kill. Bots' deaths give none, since only
/// player soldiers are listened to. A later banner does not cancel the hides of an earlier one.
/// </summary>
public sealed class KillConfirm : Behaviour
{
    public const float ShowTime = 3.65f;
    public const float HeadshotDelay = 1.5f;
    public const string KillTitle = "CONFIRMED KILL";
    public const string AssistTitle = "KILL ASSIST";
    public const string SuppressionTitle = "SUPPRESSION KILL ASSIST";
    public const string HeadshotTitle = "HEADSHOT BONUS";

    public Text? Title;
    public Text? AffectedUnit;
    public Text? PrimaryXpTitle;
    public Text? PrimaryXp;
    public Text? SecondaryTitle;
    public Text? SecondaryXp;
    public SceneObject? Main;
    public SceneObject? PrimaryXpBonus;
    public SceneObject? SecondaryXpBonus;

    public Color KillColour = new(1f, 0f, 0f, 1f);

    private readonly Dictionary<string, int> _xpTable = new(StringComparer.Ordinal);
    private readonly List<PlayerBehaviour> _players = new();
    private PlayerBehaviour? _localPlayer;
    private bool _loaded;
    private string _shownXp = string.Empty;

    /// <summary>XP of the last kill shown.</summary>
    public int TotalKillNumber { get; private set; }

    /// <summary>XP of the last assist shown.</summary>
    public int XpValue { get; private set; }

    public IReadOnlyDictionary<string, int> XpTable => _xpTable;

    protected override void Start() => LoadRewards();

    /// <summary>Copies the rewards table, once; without a "headshot" row the bonus's XP stays unset.</summary>
    public void LoadRewards()
    {
        if (_loaded)
            return;
        _loaded = true;
        foreach (RewardsData row in Rewards.Instance.Values)
            _xpTable[row.Key] = row.XP;
        if (SecondaryTitle is not null)
            SecondaryTitle.Content = HeadshotTitle;
        if (SecondaryXp is not null && _xpTable.TryGetValue(Rewards.HeadShotKey, out int headshot))
            SecondaryXp.Content = "+" + headshot.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => PlayerBehaviour.OnCreatePlayer += PlayerCreated;

    protected override void OnDisable() => PlayerBehaviour.OnCreatePlayer -= PlayerCreated;

    protected override void OnDestroy()
    {
        foreach (PlayerBehaviour player in _players)
        {
            if (player && player.PlayerLife is { } life)
                life.OnKilled -= OnKilled;
        }
        _players.Clear();
        _localPlayer = null;
    }

    public void PlayerCreated(PlayerBehaviour player)
    {
        if (player.IsLocalPlayer)
            _localPlayer = player;
        if (_players.Contains(player) || player.PlayerLife is not { } life)
            return;
        life.OnKilled += OnKilled;
        _players.Add(player);
    }

    /// <summary>
    /// The banner a death gives a viewer: none for the viewer's own death or a bot's; its kill; else its
    /// suppression of the victim, then its earlier hit, each only while the viewer lives.
    /// </summary>
    public static KillBanner Choose(bool victimIsPlayer, bool victimIsLocal, bool killerIsLocal, bool localSuppressedVictim, bool localHitVictim, bool localAlive)
    {
        if (!victimIsPlayer || victimIsLocal)
            return KillBanner.None;
        if (killerIsLocal)
            return KillBanner.Kill;
        if (localSuppressedVictim && localAlive)
            return KillBanner.SuppressionAssist;
        if (localHitVictim && localAlive)
            return KillBanner.Assist;
        return KillBanner.None;
    }

    private void OnKilled(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetDamageData() is { } record)
            OnKilled(record, args.GetPlayerLife());
    }

    /// <summary>Shows the banner this death gives the local player, if any; what was shown.</summary>
    public KillBanner OnKilled(DamageData record, IPlayerLife? victimLife)
    {
        if (record.To is not { } victim || _localPlayer is not { } local)
            return KillBanner.None;
        bool suppressed = victim.PlayerStress?.StressedByList.Any(c => ReferenceEquals(c, local)) ?? false;
        bool hit = victimLife?.HitList.Any(c => ReferenceEquals(c, local)) ?? false;
        KillBanner banner = Choose(victim.IsPlayer, ReferenceEquals(victim, local), record.From is { } from && ReferenceEquals(from, local),
            suppressed, hit, !local.IsDead);
        Show(banner, victim, record.BodyPart == BodyPartType.Head);
        return banner;
    }

    /// <summary>Shows a banner about the victim: its title, name and XP line, and for a head-shot kill the bonus line later.</summary>
    public void Show(KillBanner banner, CharacterBehaviour victim, bool headshot)
    {
        _shownXp = string.Empty;
        switch (banner)
        {
            case KillBanner.Kill:
                SetUpMessage("kill", victim.Name);
                ShowFor(Main, 0f);
                if (_xpTable.TryGetValue(Rewards.KillKey, out int xp))
                {
                    TotalKillNumber = xp;
                    WriteXp(victim, "+" + xp.ToString(CultureInfo.InvariantCulture));
                }
                if (headshot)
                    ShowFor(SecondaryXpBonus, HeadshotDelay);
                break;
            case KillBanner.SuppressionAssist:
                ShowAssist("suppression", Rewards.SuppressionKillAssistsKey, victim);
                break;
            case KillBanner.Assist:
                ShowAssist("Assist", Rewards.KillAssistKey, victim);
                break;
            default:
                return;
        }
        PlatformLog.Log($"Kill banner: {Title?.Content} {victim.Name.ToUpperInvariant()} {_shownXp}".TrimEnd());
    }

    private void ShowAssist(string state, string key, CharacterBehaviour victim)
    {
        SetUpMessage(state, victim.Name);
        ShowFor(Main, 0f);
        if (!_xpTable.TryGetValue(key, out int xp))
            return;
        XpValue = xp;
        WriteXp(victim, xp == 0 ? string.Empty : "+" + xp.ToString(CultureInfo.InvariantCulture));
    }

    private void WriteXp(CharacterBehaviour victim, string xp)
    {
        if (PrimaryXpTitle is not null)
            PrimaryXpTitle.Content = string.Format(CultureInfo.InvariantCulture, "{0} {1}", victim.Character?.Data.Era ?? string.Empty,
                EnumsHelper.RoleToString(victim.Role, capitalized: true));
        if (PrimaryXp is not null)
            PrimaryXp.Content = xp;
        _shownXp = xp;
        ShowFor(PrimaryXpBonus, 0f);
    }

    public void SetUpMessage(string state, string victimName)
    {
        if (AffectedUnit is not null)
        {
            AffectedUnit.Content = victimName.ToUpperInvariant();
            AffectedUnit.Color = KillColour;
        }
        if (Title is not null)
        {
            Title.Content = state.ToLowerInvariant() switch
            {
                "suppression" => SuppressionTitle,
                "assist" => AssistTitle,
                _ => KillTitle,
            };
        }
    }

    // Shown from `after` seconds to the banner's end; the routines of earlier banners keep running.
    private void ShowFor(SceneObject? part, float after)
    {
        if (part is null)
            return;
        if (after <= 0f)
            part.SetActive(true);
        else
            StartCoroutine(MakeActive(part, after));
        StartCoroutine(MakeInactive(part, ShowTime));
    }

    public static IEnumerator MakeActive(SceneObject part, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (part)
            part.SetActive(true);
    }

    public static IEnumerator MakeInactive(SceneObject part, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (part)
            part.SetActive(false);
    }

    /// <summary>The banner under the clock: title, victim, the XP line and the head-shot line, all hidden until a death.</summary>
    public static KillConfirm Create(RectTransform canvas)
    {
        var root = RectTransform.Create("Kill Confirm", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 1f);
        root.AnchoredPosition = new Vector2(0f, -170f);
        root.SizeDelta = new Vector2(460f, 150f);
        var confirm = root.SceneObject.AddComponent<KillConfirm>();

        var main = Row("Main", root, 0f, 70f);
        confirm.Main = main.SceneObject;
        var backdrop = main.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.55f);
        confirm.Title = Label(main, "Title", 0f, 36f, 30f, new Color(0.96f, 0.94f, 0.88f), FontStyle.Bold);
        confirm.AffectedUnit = Label(main, "Affected Unit", -36f, 30f, 22f, confirm.KillColour, FontStyle.Bold);

        var primary = Row("Primary Xp Bonus", root, -74f, 30f);
        confirm.PrimaryXpBonus = primary.SceneObject;
        confirm.PrimaryXpTitle = Label(primary, "Primary Xp Title", 0f, 30f, 20f, new Color(0.96f, 0.94f, 0.88f), FontStyle.Normal, TextAnchor.MiddleLeft, 0.05f, 0.7f);
        confirm.PrimaryXp = Label(primary, "Primary Xp", 0f, 30f, 22f, new Color(1f, 0.85f, 0.3f), FontStyle.Bold, TextAnchor.MiddleRight, 0.7f, 0.95f);

        var secondary = Row("Secondary Xp Bonus", root, -106f, 30f);
        confirm.SecondaryXpBonus = secondary.SceneObject;
        confirm.SecondaryTitle = Label(secondary, "Secondary Title", 0f, 30f, 20f, new Color(0.96f, 0.94f, 0.88f), FontStyle.Normal, TextAnchor.MiddleLeft, 0.05f, 0.7f);
        confirm.SecondaryXp = Label(secondary, "Secondary Xp", 0f, 30f, 22f, new Color(1f, 0.85f, 0.3f), FontStyle.Bold, TextAnchor.MiddleRight, 0.7f, 0.95f);

        foreach (Graphic graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
        main.SceneObject.SetActive(false);
        primary.SceneObject.SetActive(false);
        secondary.SceneObject.SetActive(false);
        return confirm;
    }

    private static RectTransform Row(string name, RectTransform parent, float y, float height)
    {
        var row = RectTransform.Create(name, parent.Transform);
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = row.Pivot = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = new Vector2(0f, y);
        row.SizeDelta = new Vector2(0f, height);
        return row;
    }

    private static Text Label(RectTransform parent, string name, float y, float height, float size, Color colour, FontStyle style,
        TextAnchor alignment = TextAnchor.MiddleCenter, float left = 0f, float right = 1f)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = new Vector2(left, 1f);
        rect.AnchorMax = new Vector2(right, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, y);
        rect.SizeDelta = new Vector2(0f, height);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = alignment;
        text.Color = colour;
        return text;
    }
}
