using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The fifteen marks over one soldier's skeleton points, in the friend or foe colour and sized by his on-screen
/// size. A mark shows while the line from the camera to its point meets the collision mask (the line tests run
/// only on the frames <see cref="BodyPartIndicators"/> hands this soldier); between tests the marks follow their points.
/// </summary>
public sealed class BodyPartIndicator : Behaviour
{
    public const float MinSize = 0.02f;
    public const float MaxSize = 1.75f;
    public const float HeadSpan = 0.15f;

    /// <summary>The marks' names in drawing order; each names its point on the model.</summary>
    public static readonly string[] Parts =
    [
        "Head", "Hip", "Spine", "LeftHand", "RightHand", "LeftFoot", "RightFoot", "LeftElbow", "RightElbow",
        "LeftKnee", "RightKnee", "LeftShoulder", "RightShoulder", "LeftThigh", "RightThigh",
    ];

    private bool _listening;
    private Transform?[]? _points;
    private PlayerModel? _pointsOf;

    public int CollisionMask = LayerMask.GetMask(MatchLayers.Level);

    public Color FriendlyColor = new(0.35f, 0.75f, 1f, 0.9f);

    public Color EnemyColor = new(1f, 0.3f, 0.25f, 0.9f);

    public float SizeScaler = 0.035f;

    /// <summary>One image per part, in <see cref="Parts"/> order.</summary>
    public Image[] Marks = [];

    public CharacterBehaviour? Controller { get; private set; }

    public CharacterBehaviour? CurrentPlayer { get; private set; }

    public Camera? Camera { get; private set; }

    /// <summary>Whether this client only watches; the session's flag unless set.</summary>
    public Func<bool> IsSpectator { get; set; } = () => PersistentData.IsSpectator;

    /// <summary>The size of every mark: the on-screen length of 0.15 m at the head, scaled and clamped.</summary>
    public static float MarkSize(float scaler, float pixelsPerHeadSpan) => Math.Clamp(scaler * pixelsPerHeadSpan, MinSize, MaxSize);

    /// <summary>The model's point for each part: the named points, elbows and knees as the parents of hands and feet, and so on up.</summary>
    public static Transform?[] Points(PlayerModel? model)
    {
        var points = new Transform?[Parts.Length];
        if (model is null)
            return points;
        Transform? leftElbow = model.LeftHandTransform?.Parent, rightElbow = model.RightHandTransform?.Parent;
        Transform? leftKnee = model.LeftFootTransform?.Parent, rightKnee = model.RightFootTransform?.Parent;
        points[0] = model.HeadTransform;
        points[1] = model.HipTransform;
        points[2] = model.UpperBodyTransform;
        points[3] = model.LeftHandTransform;
        points[4] = model.RightHandTransform;
        points[5] = model.LeftFootTransform;
        points[6] = model.RightFootTransform;
        points[7] = leftElbow;
        points[8] = rightElbow;
        points[9] = leftKnee;
        points[10] = rightKnee;
        points[11] = leftElbow?.Parent;
        points[12] = rightElbow?.Parent;
        points[13] = leftKnee?.Parent;
        points[14] = rightKnee?.Parent;
        return points;
    }

    public void SetData(CharacterBehaviour soldier, Camera? camera, CameraTarget? cameraTarget)
    {
        Controller = soldier;
        CurrentPlayer = cameraTarget?.TargetAsCharacterBehaviour;
        Camera = camera;
        SetColor();
    }

    public void SetCamera(Camera? camera) => Camera = camera;

    protected override void OnEnable()
    {
        HideAll();
        if (_listening)
            return;
        _listening = true;
        CameraTarget.OnChangeTarget += OnChangeTarget;
    }

    protected override void OnDisable()
    {
        if (!_listening)
            return;
        _listening = false;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
    }

    protected override void OnDestroy()
    {
        Controller = null;
        CurrentPlayer = null;
        Camera = null;
        _points = null;
        _pointsOf = null;
    }

    private void OnChangeTarget(CharacterBehaviour target)
    {
        CurrentPlayer = target;
        SetColor();
    }

    public void SetColor()
    {
        if (CurrentPlayer is null || Controller is null)
            return;
        SetColor(Controller.Team == CurrentPlayer.Team ? FriendlyColor : EnemyColor);
    }

    public void SetColor(Color color)
    {
        foreach (Image mark in Marks)
            mark.Color = color;
    }

    public void HideAll()
    {
        foreach (Image mark in Marks)
            mark.Enabled = false;
    }

    public bool AnyShown => Marks.Any(m => m.Enabled);

    public void UpdateIndicators(bool raycast)
    {
        if (Controller is null || CurrentPlayer is null || Camera is null)
            return;
        if (Controller.IsDestroyed || ReferenceEquals(Controller, CurrentPlayer) || Controller.IsDead)
        {
            HideAll();
            return;
        }
        if (!IsSpectator())
        {
            bool enemy = Controller.Team != CurrentPlayer.Team;
            if (enemy && !(Controller.PlayerSpotting?.IsSpotted ?? false))
            {
                HideAll();
                return;
            }
            Vector3 headPoint = Controller.PlayerModel?.HeadTransform?.Position ?? Controller.Transform.Position + new Vector3(0f, 1.6f, 0f);
            if (!MiniHealthBarIndicators.IsInView(Camera, Controller.Transform.Position, headPoint))
            {
                HideAll();
                return;
            }
        }
        float k = Camera.TargetTexture is null ? 1f : VeskCo.Osk.Setting.ScreenResolutionScaler.GetCachedInverseDeviceScaler();
        // Looked up once per model: the skeleton's joints never change.
        if (_points is null || !ReferenceEquals(_pointsOf, Controller.PlayerModel))
        {
            _pointsOf = Controller.PlayerModel;
            _points = Points(_pointsOf);
        }
        Transform?[] points = _points;
        Vector3 head = points[0]?.Position ?? Controller.Transform.Position + new Vector3(0f, 1.6f, 0f);
        Vector3 s1 = Camera.WorldToScreenPoint(head) * k, s2 = Camera.WorldToScreenPoint(head + new Vector3(0f, HeadSpan, 0f)) * k;
        float size = MarkSize(SizeScaler, new Vector2(s2.X - s1.X, s2.Y - s1.Y).Length());
        for (int i = 0; i < Marks.Length && i < points.Length; i++)
        {
            if (points[i] is { } point)
                UpdateIndicator(point.Position, Marks[i], size, raycast, k);
            else
                Marks[i].Enabled = false;
        }
    }

    private void UpdateIndicator(Vector3 point, Image image, float size, bool raycast, float k)
    {
        if (raycast)
        {
            bool hit = Physics.Linecast(Camera!.Transform.Position, point, CollisionMask);
            image.Enabled = hit;
            if (!hit)
                return;
        }
        Vector3 screen = Camera!.WorldToScreenPoint(point) * k;
        var rect = image.RectTransform;
        rect.Position = new Vector2(screen.X, screen.Y);
        rect.LocalScale = new Vector3(size, size, size);
    }
}
