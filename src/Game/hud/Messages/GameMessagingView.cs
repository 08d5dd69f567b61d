/*
 * Listens for team messages while enabled and passes each on to the MessageFeed as an entry of
 * sender name, sprite and text. Start reads the localised strings once and sets IsReady; a message
 * that arrives earlier is logged and dropped. The sprite fields and Feed are filled in from
 * outside, and a message lacking a sprite or text is logged but still handed to the feed, which
 * decides whether anything is left to show.
 */
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>Turns each received team message into a feed row: the sender's name, the message's icon and its localised text.</summary>
public sealed class GameMessagingView : Behaviour
{
    public MessageFeed? Feed;
    public Sprite? AffirmativeSprite;
    public Sprite? NegativeSprite;
    public Sprite? CaptureSprite;
    public Sprite? AttackSprite;
    public Sprite? HelpSprite;
    public Sprite? WellDoneSprite;

    /// <summary>
    /// The strings are kept from the last GetStrings call, so a change of language shows here once
    /// that is called again.
    /// </summary>
    public string AffirmativeString { get; private set; } = string.Empty;
    public string NegativeString { get; private set; } = string.Empty;
    public string CaptureString { get; private set; } = string.Empty;
    public string AttackString { get; private set; } = string.Empty;
    public string HelpString { get; private set; } = string.Empty;
    public string WellDoneString { get; private set; } = string.Empty;

    public bool IsReady { get; private set; }

    /// <summary>The localisation key and default text of each message.</summary>
    public static (string Key, string Default)? TextOf(GameMessage message) => message switch
    {
        GameMessage.Affirmative => ("game_messaging_affirmative", "Roger that"),
        GameMessage.Negative => ("game_messaging_negative", "Negative"),
        GameMessage.Capture => ("game_messaging_capture", "Capture the Flag!"),
        GameMessage.Attack => ("game_messaging_attack", "Attack!"),
        GameMessage.Help => ("game_messaging_help", "Help!"),
        GameMessage.WellDone => ("game_messaging_well_done", "Well done!"),
        _ => null,
    };

    protected override void Start() => GetStrings();

    /// <summary>
    /// The event is static and outlives this view, so OnDisable must take the handler off again;
    /// otherwise a disabled view would go on adding entries, and enabling it again would add each
    /// message twice.
    /// </summary>
    protected override void OnEnable() => GameMessenger.OnMessageReceived += OnMessageReceived;

    protected override void OnDisable() => GameMessenger.OnMessageReceived -= OnMessageReceived;

    public void GetStrings()
    {
        AffirmativeString = Localised(GameMessage.Affirmative);
        NegativeString = Localised(GameMessage.Negative);
        CaptureString = Localised(GameMessage.Capture);
        AttackString = Localised(GameMessage.Attack);
        HelpString = Localised(GameMessage.Help);
        WellDoneString = Localised(GameMessage.WellDone);
        IsReady = true;
    }

    /// <summary>
    /// The pattern fails on null, so a message that TextOf doesn't know, such as Empty, gives an
    /// empty string instead of a lookup.
    /// </summary>
    private static string Localised(GameMessage message) => TextOf(message) is var (key, text) ? Localisation._(key, text) : string.Empty;

    public void OnMessageReceived(GameMessage message, IMatchCharacter sender)
    {
        if (!IsReady)
        {
            PlatformLog.LogError("game message view not ready");
            return;
        }
        string text = GetDisplayString(message).ToUpperInvariant();
        // With no Feed set the entry is dropped, though the log line below is still written. Upper
        // case is applied here, after localisation, so the stored strings keep their own casing.
        Feed?.AddNewEntry(new FeedEntryData(sender.Name.ToUpperInvariant(), GetSprite(message), text));
        PlatformLog.Log($"Message feed: {sender.Name.ToUpperInvariant()} {text}");
    }

    /// <summary>
    /// Returns null for an unknown message or an unset sprite field; the error is logged either
    /// way, and the row then hides its icon.
    /// </summary>
    public Sprite? GetSprite(GameMessage message)
    {
        Sprite? sprite = message switch
        {
            GameMessage.Affirmative => AffirmativeSprite,
            GameMessage.Negative => NegativeSprite,
            GameMessage.Capture => CaptureSprite,
            GameMessage.Attack => AttackSprite,
            GameMessage.Help => HelpSprite,
            GameMessage.WellDone => WellDoneSprite,
            _ => null,
        };
        if (sprite is null)
            PlatformLog.LogError($"no sprite found for this game message: {message}");
        return sprite;
    }

    /// <summary>
    /// An empty result means an unknown message or strings not yet read by GetStrings.
    /// </summary>
    public string GetDisplayString(GameMessage message)
    {
        string text = message switch
        {
            GameMessage.Affirmative => AffirmativeString,
            GameMessage.Negative => NegativeString,
            GameMessage.Capture => CaptureString,
            GameMessage.Attack => AttackString,
            GameMessage.Help => HelpString,
            GameMessage.WellDone => WellDoneString,
            _ => string.Empty,
        };
        if (text.Length == 0)
            PlatformLog.LogError($"no display string found for this game message: {message}");
        return text;
    }
}
