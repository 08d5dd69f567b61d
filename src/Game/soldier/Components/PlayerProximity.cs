using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// The zone around a soldier in which enemy fire passing by suppresses it; on other players' screens it glows
/// red with the soldier's stress while the soldier is spotted. Its world radius is the unit's "stress_distance".
/// </summary>
public sealed class PlayerProximity : Behaviour
{
    public static readonly Vector4 Transparent = new(0f, 0f, 0f, 0f);
    public static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    private SphereCollider? _collider;
    private Renderer? _renderer;
    private Material? _material;
    private CharacterBehaviour? _character;
    private bool _listening;

    public CharacterBehaviour? Character => _character;

    /// <summary>The glow's colour now.</summary>
    public Vector4 Color { get; private set; } = Transparent;

    /// <summary>Whether the glow shows now.</summary>
    public bool Shown { get; private set; }

    protected override void Awake()
    {
        _collider = GetComponent<SphereCollider>();
        _renderer = GetComponent<Renderer>();
        _material = _renderer?.Material;
        _character = SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<CharacterBehaviour>();
        Show(false);
    }

    protected override void OnEnable()
    {
        if (_listening)
            return;
        _listening = true;
        PlayerBehaviour.OnCreatePlayer += OnCreated;
        NPCBehaviour.OnCreateNPC += OnCreated;
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => StopListening();

    private void StopListening()
    {
        if (!_listening)
            return;
        _listening = false;
        PlayerBehaviour.OnCreatePlayer -= OnCreated;
        NPCBehaviour.OnCreateNPC -= OnCreated;
    }

    private void OnCreated(CharacterBehaviour created)
    {
        if (!ReferenceEquals(created, _character))
            return;
        if (_collider is not null)
            _collider.Radius = 0.5f;
        float radius = created.PlayerStress?.MaxDistanceStress ?? 1f;
        Transform.LocalScale = new Vector3(2f * radius);
    }

    protected override void Update()
    {
        if (_character is not { IsLoaded: true } character || character.IsLocalPlayer)
            return;
        if (character.IsDead)
        {
            EngineObject.Destroy(SceneObject);
            return;
        }
        Show(character.PlayerSpotting?.IsSpotted ?? false);
        float stress = character.PlayerStress?.Stress ?? 0f;
        Color = GlowColor(stress);
        if (_material is not null)
            _material.Color = new Color(Color.X, Color.Y, Color.Z, Color.W);
    }

    /// <summary>From transparent to red by the raw stress × 1.25: full red from 0.8 on.</summary>
    public static Vector4 GlowColor(float stress) => Vector4.Lerp(Transparent, Red, Math.Clamp(stress * 1.25f, 0f, 1f));

    private void Show(bool shown)
    {
        Shown = shown;
        if (_renderer is not null)
            _renderer.Enabled = shown;
    }
}
