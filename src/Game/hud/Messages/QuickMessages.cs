/*
 * Assembles the quick-message interface in code, as two separate trees under the canvas, and
 * returns their main components. The feed tree carries MessageFeed and GameMessagingView on one
 * object, with a FeedEntryDisplay on each row. The wheel tree carries MessageWheelPosition on its
 * root, the six message buttons under a wheel object, and the open button with its
 * MessageWheelToggle. Both roots stay inactive while they are built, because their components read
 * their fields as they wake or are enabled.
 */
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.Animation;
using Ostrelan.Platform.UI;

/// <summary>
/// Builds the team quick messages on the match canvas: the feed of received messages at the left, and the wheel
/// with its open button at the right (mirrored to the left by the preset), six message buttons round it.
/// </summary>
public sealed class QuickMessages
{
    /// <summary>
    /// Also the number of entries the feed can hold: a fifth pushes out the oldest.
    /// </summary>
    public const int FeedRows = 4;
    public const float RowHeight = 40f;
    /// <summary>
    /// Distance from the open button's centre to the centre of each message button. With six
    /// buttons 36 degrees apart, neighbours lie 2 * 115 * sin(18°), about 71, from each other, so
    /// discs 64 across just clear; a larger button or another message needs a larger radius.
    /// </summary>
    public const float WheelRadius = 115f;

    /// <summary>
    /// The order is the order round the wheel, the first at the top and the last at the bottom.
    /// </summary>
    public static readonly GameMessage[] Messages =
        [GameMessage.Affirmative, GameMessage.Negative, GameMessage.Capture, GameMessage.Attack, GameMessage.Help, GameMessage.WellDone];

    public required MessageFeed Feed { get; init; }

    public required GameMessagingView View { get; init; }

    public required MessageWheelToggle Toggle { get; init; }

    public required MessageWheelPosition Position { get; init; }

    public static QuickMessages Create(RectTransform canvas, HudSprites sprites)
    {
        MessageFeed feed = CreateFeed(canvas);
        // Sits on the feed's own object, so switching that off also stops the view listening for
        // messages.
        var view = feed.SceneObject.AddComponent<GameMessagingView>();
        view.Feed = feed;
        view.AffirmativeSprite = sprites.Message(GameMessage.Affirmative);
        view.NegativeSprite = sprites.Message(GameMessage.Negative);
        view.CaptureSprite = sprites.Message(GameMessage.Capture);
        view.AttackSprite = sprites.Message(GameMessage.Attack);
        view.HelpSprite = sprites.Message(GameMessage.Help);
        view.WellDoneSprite = sprites.Message(GameMessage.WellDone);
        (MessageWheelToggle toggle, MessageWheelPosition position) = CreateWheel(canvas, sprites);
        return new QuickMessages { Feed = feed, View = view, Toggle = toggle, Position = position };
    }

    private static MessageFeed CreateFeed(RectTransform canvas)
    {
        var root = RectTransform.Create("Message Feed", canvas.Transform);
        // Hung from the middle of the canvas's left edge, 20 in and 40 up. The feed takes this
        // position as its rest position when it wakes.
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0f, 0.5f);
        root.AnchoredPosition = new Vector2(20f, 40f);
        root.SizeDelta = new Vector2(460f, RowHeight);
        // Inactive until the rows are in place: MessageFeed.Awake sizes its data by
        // FeedDisplay.Count, and an empty list would leave it with no room for entries.
        root.SceneObject.SetActive(false);
        var feed = root.SceneObject.AddComponent<MessageFeed>();
        for (int i = 0; i < FeedRows; i++)
            feed.FeedDisplay.Add(Row(root, i));
        root.SceneObject.SetActive(true);
        return feed;
    }

    // Row i + 1 lies one row above row i, so the feed's slide by one row is seamless.
    private static FeedEntryDisplay Row(RectTransform parent, int index)
    {
        var row = RectTransform.Create("Feed Row " + index, parent.Transform);
        row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0f, 0f);
        // Counted from the bottom of the root: row 0 at 0, row 3 at 120. The height below is 4
        // less than the step, which leaves a gap between rows.
        row.AnchoredPosition = new Vector2(0f, index * RowHeight);
        row.SizeDelta = new Vector2(460f, RowHeight - 4f);
        var display = row.SceneObject.AddComponent<FeedEntryDisplay>();
        display.CanvasGroup = row.SceneObject.AddComponent<CanvasGroup>();
        var backdrop = row.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.5f);
        // Columns across the 460 width: first text from 10 to 170, icon from 176 to 206, second
        // text from 216 to 456. A change to one width means moving those after it. Text overflows
        // its column rather than wrapping, so a long name can run into the icon.
        display.FirstShadow = Label(row, "First Shadow", 10f, 160f, new Color(0f, 0f, 0f, 0.8f), new Color(0.6f, 0.85f, 1f), out display.First);
        var icon = RectTransform.Create("Icon", row.Transform);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0f, 0.5f);
        icon.AnchoredPosition = new Vector2(176f, 0f);
        icon.SizeDelta = new Vector2(30f, 30f);
        display.Image = icon.SceneObject.AddComponent<Image>();
        display.SecondShadow = Label(row, "Second Shadow", 216f, 240f, new Color(0f, 0f, 0f, 0.8f), new Color(0.96f, 0.94f, 0.88f), out display.Second);
        // Covers the backdrop, icon and texts, so the feed doesn't catch touches meant for what
        // lies under it.
        foreach (Graphic graphic in row.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
        return display;
    }

    /// <summary>
    /// Makes a text and its shadow, the shadow 1.5 right and 1.5 down, and names the text by
    /// cutting " Shadow" from the given name. The shadow is returned and the text comes back
    /// through the out parameter, so both land in the row's fields in one call.
    /// </summary>
    private static Text Label(RectTransform row, string name, float x, float width, Color shadowColour, Color colour, out Text? text)
    {
        Text shadow = Text(row, name, x + 1.5f, -1.5f, width, shadowColour);
        text = Text(row, name.Replace(" Shadow", string.Empty, StringComparison.Ordinal), x, 0f, width, colour);
        return shadow;
    }

    private static Text Text(RectTransform row, string name, float x, float y, float width, Color colour)
    {
        var rect = RectTransform.Create(name, row.Transform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
        rect.SizeDelta = new Vector2(width, RowHeight);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 20f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleLeft;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Color = colour;
        return text;
    }

    private static (MessageWheelToggle, MessageWheelPosition) CreateWheel(RectTransform canvas, HudSprites sprites)
    {
        // The whole canvas, pivot in the middle: mirrored, its right-hand contents land on the left.
        var root = RectTransform.Create("Message Wheel Root", canvas.Transform);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.Pivot = new Vector2(0.5f, 0.5f);
        root.SizeDelta = Vector2.Zero;
        // Inactive until everything is wired: MessageWheelPosition renders on enable and would
        // otherwise find no icons to mirror back, and MessageWheelToggle resets its button and
        // images on enable and would find them null.
        root.SceneObject.SetActive(false);
        var position = root.SceneObject.AddComponent<MessageWheelPosition>();

        // Measured from the middle of the canvas's right edge: 70 in and 20 up. The open button
        // and the half circle of messages share it.
        var centre = new Vector2(-70f, 20f);
        var wheel = RectTransform.Create("Message Wheel", root.Transform);
        wheel.AnchorMin = Vector2.Zero;
        wheel.AnchorMax = Vector2.One;
        wheel.SizeDelta = Vector2.Zero;
        for (int i = 0; i < Messages.Length; i++)
        {
            // A half circle opening to the screen's middle, from above the button to below it.
            float angle = MathF.PI / 2f + MathF.PI * i / (Messages.Length - 1);
            // For i = 0 the angle is 90 degrees and the place (-70, 135); for i = 1 it is 126
            // degrees and about (-138, 113); for i = 5 it is 270 degrees and (-70, -95).
            Vector2 at = centre + WheelRadius * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            position.NonReversibleIcons.Add(MessageButton(wheel, Messages[i], at, sprites));
        }

        var open = RectTransform.Create("Message Wheel Toggle", root.Transform);
        open.AnchorMin = open.AnchorMax = new Vector2(1f, 0.5f);
        open.Pivot = new Vector2(0.5f, 0.5f);
        open.AnchoredPosition = centre;
        open.SizeDelta = new Vector2(76f, 76f);
        var face = open.SceneObject.AddComponent<Image>();
        face.Sprite = sprites.Disc;
        face.Color = new Color(0.1f, 0.12f, 0.16f, 0.65f);
        var button = open.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        // Darkens the button while it is locked. It starts disabled and the toggle enables it
        // through its Background field.
        var lockShade = RectTransform.Create("Locked", open.Transform);
        Stretch(lockShade);
        var shade = lockShade.SceneObject.AddComponent<Image>();
        shade.Sprite = sprites.Disc;
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        shade.RaycastTarget = false;
        shade.Enabled = false;
        var ring = RectTransform.Create("Ring", open.Transform);
        Stretch(ring);
        var fill = ring.SceneObject.AddComponent<Image>();
        fill.Sprite = sprites.Ring;
        // The toggle shows the lock's progress by writing FillAmount, which needs the Filled type
        // to draw part of the ring.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.Color = new Color(1f, 1f, 1f, 0.8f);
        fill.RaycastTarget = false;
        var label = RectTransform.Create("Label", open.Transform);
        Stretch(label);
        var caption = label.SceneObject.AddComponent<Text>();
        caption.Content = "MSG";
        caption.FontSize = 18f;
        caption.FontStyle = FontStyle.Bold;
        caption.Alignment = TextAnchor.MiddleCenter;
        caption.Color = new Color(0.96f, 0.94f, 0.88f);
        caption.RaycastTarget = false;
        // The caption is text and would read backwards on the left side, so it is mirrored back
        // with the icons.
        position.NonReversibleIcons.Add(label.Transform);

        // Holds the is_open flag that the toggle reads to tell whether the wheel is open, so
        // without an animator each click would try to open it.
        var animator = open.SceneObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = WheelController();
        var toggle = open.SceneObject.AddComponent<MessageWheelToggle>();
        toggle.Button = button;
        toggle.MessageWheel = wheel.SceneObject;
        toggle.WheelAnimator = animator;
        toggle.Image = fill;
        toggle.Background = shade;
        button.OnClick.AddListener(toggle.ToggleMessageWheel);
        // Matches is_open, which hasn't been set yet, so the first click opens the wheel.
        wheel.SceneObject.SetActive(false);
        root.SceneObject.SetActive(true);
        return (toggle, position);
    }

    /// <summary>
    /// Builds one message button at a place measured from the right edge's middle and returns its
    /// icon's transform, not the button's, because the icon is what has to be mirrored back. The
    /// button's round face may stay mirrored.
    /// </summary>
    private static Transform MessageButton(RectTransform wheel, GameMessage message, Vector2 at, HudSprites sprites)
    {
        var rect = RectTransform.Create("Message " + message, wheel.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = at;
        rect.SizeDelta = new Vector2(64f, 64f);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Sprite = sprites.Disc;
        face.Color = new Color(0.1f, 0.12f, 0.16f, 0.75f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var input = rect.SceneObject.AddComponent<GameMessagingInput>();
        // Set before the root is activated, so the button can't be clicked while its message is
        // still unset.
        input.Message = message;
        button.OnClick.AddListener(input.SendGameMessage);
        var icon = RectTransform.Create("Icon", rect.Transform);
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.SizeDelta = new Vector2(38f, 38f);
        var image = icon.SceneObject.AddComponent<Image>();
        image.Sprite = sprites.Message(message);
        image.Color = new Color(0.96f, 0.94f, 0.88f);
        image.RaycastTarget = false;
        return icon.Transform;
    }

    /// <summary>
    /// Makes a rect fill its parent: anchors at opposite corners with no extra size, so it follows
    /// the parent's size.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
    }

    /// <summary>An open and a closed state switched by "is_open"; the toggle shows the wheel's buttons in the open one.</summary>
    public static AnimatorController WheelController()
    {
        var machine = new AnimatorStateMachine();
        machine.AddState(new AnimatorState("Closed", null));
        machine.AddState(new AnimatorState("Open", null));
        // The parameter must bear the name in BOOL_KEY, as the toggle both writes and reads the
        // wheel's state by it.
        return new AnimatorController("Message Wheel",
            [new AnimatorControllerParameter(MessageWheelToggle.BOOL_KEY, AnimatorControllerParameterType.Bool)],
            [new AnimatorControllerLayer("Base", machine)]);
    }
}
