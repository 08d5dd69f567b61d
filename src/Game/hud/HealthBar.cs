/*
 * Builds and drives the panel above one soldier. Create assembles the widgets and fills the
 * fields; after that the setters take in new state, and UpdateLate calls Step each frame to
 * animate it. SetLife only decides where the fill should go while a slide is needed, and Step
 * moves it there, the two sharing _timer, _oldSliderValue and _sliderValue. DisplayDeath sets
 * Death, which is not cleared again and ends the animation. Widget fields may be null, and the
 * code skips the missing ones.
 */
using System.Globalization;
using System.Numerics;
using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// One bar floating over a soldier's head: name, role, life, and a heart that beats faster with its stress, in the
/// friend or foe colour. At death it shows only the name and a skull, half transparent, and stays so.
/// </summary>
public sealed class HealthBar : LateBehaviour
{
    /// <summary>Seconds a change of life takes to slide the bar.</summary>
    public const float FLASH_TIME = 1.5f;

    public Slider? Slider;
    public Text? LifeText;
    public Text? NameText;
    public Image? RoleImage;
    public Image? Skull;
    public Image? BackgroundBar;
    public Image? FillBar;
    public Image? Heart;
    public Image? ArrowDown;
    public CanvasGroup? Transparency;
    public HudSprites? Sprites;

    public Color TeamColor = new(0.45f, 0.8f, 1f);
    public Color EnemyColor = new(1f, 0.35f, 0.3f);

    private readonly HeartPulse _pulse = new();
    /// <summary>
    /// Where the fill is heading, as a share of full life.
    /// </summary>
    private float _sliderValue = 1f;
    private float _oldSliderValue = 1f;
    /// <summary>
    /// Seconds since the slide began. Starting at FLASH_TIME means no slide is pending, so a first
    /// SetLife at full life sets the bar at once.
    /// </summary>
    private float _timer = FLASH_TIME;
    /// <summary>
    /// Last number written to LifeText, so an unchanged life builds no new string. The starting
    /// value lets the first number through.
    /// </summary>
    private int _oldLife = int.MinValue;
    /// <summary>
    /// Null until a side is chosen, so that the first SetEnemy(false) counts as a change and still
    /// paints the widgets.
    /// </summary>
    private bool? _isEnemy;
    private Role _unitRole;

    public bool Death { get; private set; }

    public bool IsEnemy => _isEnemy ?? false;

    public float NormalizedStress { get; private set; }

    public HeartPulse Pulse => _pulse;

    public void SetLife(int life, int maxLife)
    {
        if (life <= 0 && NameText is not null)
        {
            DisplayDeath();
            return;
        }
        // The slide starts from where the fill stands now, not from the former target, so a hit in
        // mid-slide carries on without a jump.
        _oldSliderValue = Slider?.Value ?? _sliderValue;
        // The cast keeps the division from truncating: 35 of 100 gives 0.35. A maxLife of zero or
        // less gives an empty bar.
        _sliderValue = maxLife > 0 ? (float)life / maxLife : 0f;
        if (life != _oldLife && LifeText is not null)
        {
            LifeText.Content = life.ToString(CultureInfo.InvariantCulture);
            _oldLife = life;
        }
        // Below full life each call restarts the slide, even if life has not changed. At full life
        // the bar is set directly when no slide is running; otherwise the running one goes on to
        // the new target.
        if (life < maxLife)
            _timer = 0f;
        else if (Slider is not null && _timer >= FLASH_TIME)
            Slider.Value = _sliderValue;
    }

    public void DisplayDeath()
    {
        Heart?.SceneObject.SetActive(false);
        if (LifeText is not null)
            LifeText.Enabled = false;
        if (Slider is not null)
            Slider.Enabled = false;
        if (RoleImage is not null)
            RoleImage.Enabled = false;
        if (BackgroundBar is not null)
            BackgroundBar.Enabled = false;
        if (FillBar is not null)
            FillBar.Enabled = false;
        // Step returns early from here on, so the slide stops where it is.
        Death = true;
        Skull?.SceneObject.SetActive(true);
        if (Transparency is not null)
            Transparency.Alpha = 0.5f;
    }

    public void SetPlayerName(string name)
    {
        if (NameText is not null)
            NameText.Content = name.ToUpperInvariant();
    }

    public void SetNormalizedStress(float stress) => NormalizedStress = Math.Clamp(stress, 0f, 1f);

    public void SetEnemy(bool isEnemy)
    {
        if (_isEnemy == isEnemy)
            return;
        _isEnemy = isEnemy;
        Color colour = isEnemy ? EnemyColor : TeamColor;
        // The background is left out and keeps its dark colour, while the role icon is tinted by
        // SetRoleTeam below. The skull is coloured while still hidden, so it already has the right
        // side when death shows it.
        foreach (Graphic? graphic in new Graphic?[] { Skull, NameText, LifeText, FillBar, Heart, ArrowDown })
        {
            if (graphic is not null)
                graphic.Color = colour;
        }
        SetRoleTeam(_unitRole, isEnemy);
    }

    public void SetRole(Role role)
    {
        // Kept so that a later SetEnemy can redraw the icon for the same role. Until a side is
        // set, IsEnemy reads false and the icon takes the team colour.
        _unitRole = role;
        SetRoleTeam(role, IsEnemy);
    }

    /// <summary>
    /// Stores neither argument, so after a direct call the next SetRole or change of side draws
    /// from the remembered values again.
    /// </summary>
    public void SetRoleTeam(Role role, bool isEnemy)
    {
        if (RoleImage is null)
            return;
        RoleImage.Sprite = Sprites?.Role(role);
        RoleImage.Color = isEnemy ? EnemyColor : TeamColor;
    }

    public override void UpdateLate() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (Death)
            return;
        if (Heart is not null)
        {
            float n = _pulse.StepFloating(deltaTime, NormalizedStress);
            Heart.Transform.LocalScale = new Vector3(n, n, 1f);
        }
        if (_timer < FLASH_TIME)
        {
            _timer += deltaTime;
            // Linear from old to new: from 1 to 0.5, at 0.75 s of the 1.5 s, the bar shows 0.75.
            // The clamp keeps the last frame, where _timer passes FLASH_TIME, from running beyond
            // the target.
            if (Slider is not null)
                Slider.Value = _oldSliderValue + (_sliderValue - _oldSliderValue) * Math.Clamp(_timer / FLASH_TIME, 0f, 1f);
        }
    }

    /// <summary>The bar's look: name above, role icon, bar and life in a row, heart at the right, a pointer below.</summary>
    public static HealthBar Create(Transform parent, HudSprites sprites)
    {
        var root = RectTransform.Create("Health Bar", parent);
        root.AnchorMin = root.AnchorMax = new Vector2(0.5f, 0.5f);
        root.Pivot = new Vector2(0.5f, 0f);
        root.SizeDelta = new Vector2(150f, 46f);
        var bar = root.SceneObject.AddComponent<HealthBar>();
        bar.Sprites = sprites;
        bar.Transparency = root.SceneObject.AddComponent<CanvasGroup>();
        bar.Transparency.BlocksRaycasts = false;

        // Child offsets run from the root's bottom middle to the child's centre. In the row at
        // height 14 the bar spans x from -49 to 41, the life text 41 to 71 and the heart 74 to 86.
        var name = Child("Name", root, new Vector2(0f, 28f), new Vector2(150f, 18f));
        bar.NameText = name.SceneObject.AddComponent<Text>();
        bar.NameText.FontSize = 14f;
        bar.NameText.FontStyle = FontStyle.Bold;
        bar.NameText.Alignment = TextAnchor.MiddleCenter;
        bar.NameText.HorizontalOverflow = HorizontalWrapMode.Overflow;

        var role = Child("Role", root, new Vector2(-62f, 14f), new Vector2(18f, 18f));
        bar.RoleImage = role.SceneObject.AddComponent<Image>();

        var back = Child("Bar", root, new Vector2(-4f, 14f), new Vector2(90f, 10f));
        bar.BackgroundBar = back.SceneObject.AddComponent<Image>();
        bar.BackgroundBar.Sprite = sprites.Bar;
        bar.BackgroundBar.Color = new Color(0f, 0f, 0f, 0.55f);
        var fill = RectTransform.Create("Fill", back.Transform);
        fill.FillParent();
        bar.FillBar = fill.SceneObject.AddComponent<Image>();
        bar.FillBar.Sprite = sprites.Bar;
        bar.Slider = back.SceneObject.AddComponent<Slider>();
        bar.Slider.Interactable = false;
        bar.Slider.FillRect = fill;
        bar.Slider.Value = 1f;

        var life = Child("Life", root, new Vector2(56f, 14f), new Vector2(30f, 16f));
        bar.LifeText = life.SceneObject.AddComponent<Text>();
        bar.LifeText.FontSize = 13f;
        bar.LifeText.Alignment = TextAnchor.MiddleCenter;

        var heart = Child("Heart", root, new Vector2(80f, 14f), new Vector2(12f, 12f));
        bar.Heart = heart.SceneObject.AddComponent<Image>();
        bar.Heart.Sprite = sprites.Heart;

        var skull = Child("Skull", root, new Vector2(0f, 12f), new Vector2(22f, 22f));
        bar.Skull = skull.SceneObject.AddComponent<Image>();
        bar.Skull.Sprite = sprites.Skull;
        skull.SceneObject.SetActive(false);

        var arrow = Child("Arrow Down", root, new Vector2(0f, 2f), new Vector2(10f, 6f));
        arrow.Pivot = new Vector2(0.5f, 0f);
        bar.ArrowDown = arrow.SceneObject.AddComponent<Image>();
        bar.ArrowDown.Sprite = sprites.Pointer;

        // Inactive objects must be included, since the skull is already hidden here. The loop has
        // to follow the last widget, or later ones would be missed.
        foreach (Graphic graphic in root.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            graphic.RaycastTarget = false;
        // Comes last because it colours the widgets through the fields set above. It also draws
        // the default role's icon, which stays until SetRole is called.
        bar.SetEnemy(false);
        return bar;
    }

    private static RectTransform Child(string name, RectTransform parent, Vector2 position, Vector2 size)
    {
        var rect = RectTransform.Create(name, parent.Transform);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
