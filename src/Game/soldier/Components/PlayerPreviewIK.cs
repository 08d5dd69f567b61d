using Ostrelan.Platform;
using Ostrelan.Platform.Animation;

/// <summary>
/// The pose of a soldier model shown in the menus: it looks up and down at random, and can be dragged in pitch.
/// </summary>
public sealed class PlayerPreviewIK : Behaviour
{
    public const string AimY = "AimY";
    public const float MinTargetPitch = -10f;
    public const float MaxTargetPitch = 15f;
    public const float DragLimit = 30f;

    private PlayerModel? _model;
    private Animator? _animator;
    private float _pitch;
    private float _targetPitch;
    private float _pitchTime;
    private float _targetPitchTime;
    private bool _initialized;

    /// <summary>Draws the next target pitch and its time; a test may give its own.</summary>
    public Random Random { get; set; } = new();

    public float Pitch => _pitch;

    public float TargetPitch => _targetPitch;

    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        _model = GetComponent<PlayerModel>();
        _animator = _model?.Animator ?? GetComponentInChildren<Animator>();
        if (_model?.GrounderIK is { } grounder)
        {
            grounder.Left.Enabled = false;
            grounder.Right.Enabled = false;
        }
        if (_model?.LeftHandIK is { } hand)
            hand.Enabled = false;
        _model?.Renderer?.ForceLOD(0);
        if (_animator is not null)
            _animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        if (_model?.ScopeLensFlare is { } flare)
            EngineObject.Destroy(flare);
        (_pitch, _targetPitch, _pitchTime, _targetPitchTime) = (0f, 0f, 0f, 0f);
        PitchStep(0f);
        PoseStep();
    }

    protected override void Start() => Initialize();

    protected override void LateUpdate()
    {
        Initialize();
        PitchStep(Time.DeltaTime);
        PoseStep();
    }

    /// <summary>Dragging the preview: the pitch moves at once, within ±30°, and holds until a new target is drawn.</summary>
    public void AddPitch(float delta)
    {
        _pitch = Math.Clamp(_pitch + delta, -DragLimit, DragLimit);
        _targetPitch = _pitch;
        _pitchTime = 0f;
    }

    private void PitchStep(float deltaTime)
    {
        if (_pitchTime >= _targetPitchTime)
        {
            _targetPitch = MinTargetPitch + (float)Random.NextDouble() * (MaxTargetPitch - MinTargetPitch);
            _pitchTime = 0f;
            _targetPitchTime = 1f + (float)Random.NextDouble() * 2f;
        }
        _pitchTime += deltaTime;
    }

    private void PoseStep()
    {
        float t = _targetPitchTime > 0f ? Math.Clamp(_pitchTime / _targetPitchTime, 0f, 1f) : 1f;
        _pitch += (_targetPitch - _pitch) * t;
        _model?.LeftHandIK?.Solve();
        _animator?.SetFloat(AimY, -_pitch);
    }
}
