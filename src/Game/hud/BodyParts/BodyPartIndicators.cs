using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// Keeps one <see cref="BodyPartIndicator"/> per soldier but the local player and drives them every frame: two
/// of them (one when there is only one) run their line tests this frame, round-robin; the others' marks follow
/// their points. Clients only.
/// </summary>
public sealed class BodyPartIndicators : LateBehaviour
{
    private readonly Dictionary<CharacterBehaviour, BodyPartIndicator> _indicators = new(ReferenceEqualityComparer.Instance);
    private readonly List<CharacterBehaviour> _order = new();
    private bool _listening;
    private int _frameCounter;

    /// <summary>Makes one indicator under the given parent; null when it cannot.</summary>
    public Func<Transform, BodyPartIndicator?>? IndicatorTemplate;

    /// <summary>The view's camera; the match camera unless set.</summary>
    public Func<Camera?> Camera { get; set; } = () => CameraModeController.Current?.Camera?.Camera ?? Ostrelan.Platform.Camera.Main;

    public IReadOnlyDictionary<CharacterBehaviour, BodyPartIndicator> Indicators => _indicators;

    /// <summary>Whether indicator i of n runs its line tests on frame f: itself and the one half the ring away.</summary>
    public static bool TestsThisFrame(int i, int n, int frame)
    {
        if (n <= 0)
            return false;
        int k = frame % n, h = n / 2;
        return i == k || (i + h) % n == k;
    }

    protected override void Start()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
            Destroy(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        NPCBehaviour.OnCreateNPC += CreateIndicator;
        foreach (NPCBehaviour bot in SceneObject.FindObjectsOfType<NPCBehaviour>())
        {
            if (bot.IsReady)
                CreateIndicator(bot);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        NPCBehaviour.OnCreateNPC -= CreateIndicator;
    }

    protected override void OnDestroy()
    {
        _indicators.Clear();
        _order.Clear();
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        if (!player.IsLocalPlayer)
            CreateIndicator(player);
    }

    public void CreateIndicator(CharacterBehaviour soldier)
    {
        if (_indicators.ContainsKey(soldier))
            return;
        BodyPartIndicator? indicator = IndicatorTemplate?.Invoke(Transform);
        if (indicator is null)
        {
            PlatformLog.LogError("Could not instantiate body part indicator");
            return;
        }
        indicator.SetData(soldier, Camera(), CameraTarget.Current);
        _indicators[soldier] = indicator;
        _order.Add(soldier);
    }

    public override void UpdateLate()
    {
        int n = _order.Count;
        Camera? camera = Camera();
        for (int i = 0; i < n; i++)
        {
            if (_indicators.TryGetValue(_order[i], out var indicator) && indicator)
            {
                indicator.SetCamera(camera);
                indicator.UpdateIndicators(TestsThisFrame(i, n, _frameCounter));
            }
        }
        _frameCounter++;
    }

    /// <summary>One soldier's fifteen small discs.</summary>
    public static BodyPartIndicator Create(Transform parent, HudSprites sprites)
    {
        var root = RectTransform.Create("Body Part Indicator", parent);
        root.FillParent();
        var indicator = root.SceneObject.AddComponent<BodyPartIndicator>();
        indicator.Marks = BodyPartIndicator.Parts.Select(name =>
        {
            var rect = RectTransform.Create(name, root.Transform);
            rect.AnchorMin = rect.AnchorMax = System.Numerics.Vector2.Zero;
            rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.SizeDelta = new System.Numerics.Vector2(16f, 16f);
            var image = rect.SceneObject.AddComponent<Image>();
            image.Sprite = sprites.Disc;
            image.RaycastTarget = false;
            image.Enabled = false;
            return image;
        }).ToArray();
        indicator.SetColor();
        return indicator;
    }
}
