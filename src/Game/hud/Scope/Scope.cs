using System.Collections;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Osk.Loading;
using VeskCo.Osk.Managers;
using VeskCo.Utils;

/// <summary>
/// A sniper's scope picture over the first-person view, tinted by its weapon; the picture of each soldier's
/// primary weapon is loaded from the bundle its weapon data names as soon as the soldier appears.
/// </summary>
/// <remarks>Main thread, in the late update; loading polls the asset manager once a frame. A dedicated server has no such widget.</remarks>
public sealed class Scope : LateBehaviour
{
    /// <summary>The picture; <see cref="Covers"/> share its tint and fill the screen beside it.</summary>
    public Image? Image;

    public Image[] Covers = [];

    public CameraTarget? CameraTarget;

    public CameraModeController? Camera;

    /// <summary>The asset manager; the scene's by default.</summary>
    public Func<AssetManager?> Assets = static () => AssetManager.Instance;

    private readonly Dictionary<WeaponData, Sprite> _scopes = [];
    private ISoldierService _soldierService = new UnitParameterSoldierService();
    private Coroutine? _spriteRoutine;

    public bool IsActive { get; private set; }

    public IReadOnlyDictionary<WeaponData, Sprite> Scopes => _scopes;

    public void Init(ISoldierService soldierService) => _soldierService = soldierService;

    protected override void Awake()
    {
        if (GameNetwork.IsServer && !GameNetwork.IsSinglePlayer)
            Destroy(this);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        IsActive = true;
        Show(false);
        GameManager.OnEndGame += OnEndGame;
        CameraTarget.OnChangeTarget += OnChangeTarget;
        PlayerBehaviour.OnCreatePlayer += OnCreateCharacter;
        NPCBehaviour.OnCreateNPC += OnCreateCharacter;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameManager.OnEndGame -= OnEndGame;
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        PlayerBehaviour.OnCreatePlayer -= OnCreateCharacter;
        NPCBehaviour.OnCreateNPC -= OnCreateCharacter;
    }

    protected override void OnDestroy() => _scopes.Clear();

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    private void OnCreateCharacter(CharacterBehaviour character)
    {
        if (character.Character?.Data.PrimaryWeapon is { } weapon && Assets() is { } assets)
            StartCoroutine(LoadScope(assets, weapon));
    }

    private IEnumerator LoadScope(AssetManager assets, WeaponData weapon)
    {
        if (weapon.ScopeBundle.Length == 0 || weapon.ScopeAsset.Length == 0 || _scopes.ContainsKey(weapon))
            yield break;
        var request = new ScopeSprites.Request();
        yield return ScopeSprites.Load(assets, weapon.ScopeBundle, weapon.ScopeAsset, request);
        if (request.Sprite is { } sprite)
            _scopes.TryAdd(weapon, sprite);
    }

    public void OnChangeTarget(CharacterBehaviour character)
    {
        if (character.Character is not { } data)
            return;
        var tint = new Color(
            _soldierService.GetAdjustedWeaponParameterValue(data, "scope_r", 0f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "scope_g", 0f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "scope_b", 0f),
            _soldierService.GetAdjustedWeaponParameterValue(data, "scope_a", 1f));
        if (Image is not null)
            Image.Color = tint;
        foreach (Image cover in Covers)
            cover.Color = tint;
        StopCoroutine(_spriteRoutine);
        _spriteRoutine = data.Data.PrimaryWeapon is { } weapon ? StartCoroutine(SetSprite(weapon)) : null;
    }

    // Waits as long as the loading takes.
    private IEnumerator SetSprite(WeaponData weapon)
    {
        Sprite? sprite;
        while (!_scopes.TryGetValue(weapon, out sprite))
            yield return null;
        if (Image is not null)
            Image.Sprite = sprite;
        _spriteRoutine = null;
    }

    public override void UpdateLate()
    {
        CameraTarget ??= SceneObject.FindObjectOfType<CameraTarget>();
        Camera ??= CameraModeController.Current;
        bool show = ScopeView.Watches(CameraTarget, Camera, out CharacterBehaviour character)
                    && (character.Character?.IsRezava ?? false)
                    && Image is { Sprite: not null };
        if (show)
            FitToScreen();
        Show(show);
    }

    // The round picture a screen high in the middle, the covers filling the sides up to it.
    private void FitToScreen()
    {
        if (Image?.GetComponent<RectTransform>() is not { ParentRect: { } parent } picture)
            return;
        float h = parent.Height;
        picture.SizeDelta = new System.Numerics.Vector2(h, 0f);
        for (int i = 0; i < Covers.Length; i++)
        {
            if (Covers[i].GetComponent<RectTransform>() is not { } cover)
                continue;
            // One unit of overlap, so no seam shows between picture and cover.
            float edge = h / 2f - 1f;
            cover.OffsetMin = new System.Numerics.Vector2(i == 0 ? 0f : edge, 0f);
            cover.OffsetMax = new System.Numerics.Vector2(i == 0 ? -edge : 0f, 0f);
        }
    }

    public void Show(bool show)
    {
        if (show == IsActive)
            return;
        IsActive = show;
        if (Image is not null)
            Image.Enabled = show;
        foreach (Image cover in Covers)
            cover.Enabled = show;
    }
}
