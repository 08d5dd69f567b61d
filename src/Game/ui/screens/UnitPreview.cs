using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using VeskCo.Models;
using VeskCo.Osk.Loading;
using VeskCo.Playfab.Service;
using VeskCo.Utils;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// The sliding soldier preview: a newly chosen soldier slides in from <see cref="spawnPosition"/> to the origin in
/// 0.25 s while the one before slides out there and goes; a spinner shows only when the load takes longer than
/// 0.15 s, and <see cref="battleScreenPreview"/> hides while a model loads. It shows at most one standing model
/// and loads through the menu's one loader (<see cref="SoldierPreviewModels"/>); a drag turns the model (the turn
/// running out) and tilts its aim. Driven by the update manager while enabled; main thread.
/// </summary>
public sealed class UnitPreview : StandardBehaviour
{
    public const float SLIDE_SPEED = 4f;
    public const float SLIDE_DISTANCE = 2f;
    public const float SpinnerDelay = 0.15f;
    public const float YRotationDegrees = 150f;

    /// <summary>Where models enter and leave.</summary>
    public static readonly Vector3 spawnPosition = new(-SLIDE_DISTANCE, 0f, 0f);

    public SceneObject? Spinner;

    /// <summary>Hidden while a model loads, shown once it stands.</summary>
    public SceneObject? battleScreenPreview;

    private readonly float pitchSpeed = 10f;
    private readonly List<PlayerPreviewIK> _leaving = new();
    private IPlayerService? _playerService;
    private AssetManager? _assets;
    private int _load;

    public PlayerPreviewIK? CurrentUnit { get; private set; }

    public IUnitData? CurrentUnitData { get; private set; }

    /// <summary>The last load task started; not cleared when it ends.</summary>
    public Coroutine? LoadRoutine { get; private set; }

    /// <summary>The unit a running load task is for, until its model stands; none otherwise.</summary>
    public IUnitData? LoadingUnit { get; private set; }

    public bool Unloading { get; private set; }

    public bool Loading { get; private set; }

    /// <summary>Turn rate about the vertical axis, in degrees a frame.</summary>
    public float Rotation { get; private set; }

    /// <summary>The layer the models take (the drawing camera's).</summary>
    public int Layer { get; set; }

    /// <summary>Where a unit's template comes from; the asset manager's bundles unless set.</summary>
    public Func<IUnitData, Action<SceneObject?>, IEnumerator>? TemplateSource { get; set; }

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService, [InjectOptional] AssetManager? assets)
    {
        _playerService = playerService;
        _assets = assets;
        SetUpCurrentUnit();
    }

    private AssetManager? Assets => _assets is { IsDestroyed: false } assets ? assets : AssetManager.Instance;

    /// <summary>Takes the model the loading held for the preview, when there is one, as the current soldier's.</summary>
    public void SetUpCurrentUnit()
    {
        if (PersistentData.GetHeld(SoldierPreview.HeldPreviewKey) is not PlayerPreviewIK held || held.IsDestroyed)
            return;
        CurrentUnit = held;
        CurrentUnitData = _playerService?.GetCurrentCharacter()?.Data;
        // At unit scale at the origin, whatever the scale of the tree it joins.
        held.Transform.SetParent(null, true);
        held.Transform.LocalScale = Vector3.One;
        held.Transform.SetParent(Transform, true);
        held.Transform.Position = Vector3.Zero;
        SoldierPreviewModels.SetLayer(held.SceneObject, Layer);
        battleScreenPreview?.SetActive(true);
        PlatformLog.Log(SoldierPreview.ShownLog + (CurrentUnitData?.AssetName ?? held.Name));
    }

    /// <summary>Shows the unit: the record already shown is ignored; otherwise a running load stops, the shown model slides out and the new one loads.</summary>
    public void ShowUnit(IUnitData unit, bool slideIn = true)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (ReferenceEquals(unit, CurrentUnitData))
            return;
        StopLoad();
        if (CurrentUnit is { IsDestroyed: false } current)
            StartCoroutine(SlideOut(current));
        CurrentUnit = null;
        CurrentUnitData = null;
        LoadingUnit = unit;
        LoadRoutine = StartCoroutine(Load(unit, slideIn, ++_load));
    }

    /// <summary>Lets the shown model and any load go at once (the preview is hidden).</summary>
    public void Clear()
    {
        StopLoad();
        StopAllCoroutines();
        Unloading = false;
        Loading = false;
        if (CurrentUnit is { IsDestroyed: false } current)
            Destroy(current.SceneObject);
        foreach (var leaving in _leaving.Where(l => !l.IsDestroyed))
            Destroy(leaving.SceneObject);
        _leaving.Clear();
        CurrentUnit = null;
        CurrentUnitData = null;
    }

    /// <summary>A drag over the preview: sideways sets the turn (held to ±30° a frame), up and down tilts the aim.</summary>
    public void OnDrag(Vector2 delta)
    {
        if (CurrentUnit is null)
            return;
        Rotation = Math.Clamp(delta.X / -10f, -30f, 30f);
        if (delta.Y != 0f)
            CurrentUnit.AddPitch(-delta.Y / pitchSpeed);
    }

    public override void UpdateStandard()
    {
        if (CurrentUnit is null || CurrentUnit.IsDestroyed)
        {
            Rotation = 0f;
            return;
        }

        if (MathF.Abs(Rotation) <= 0.01f)
            return;
        Transform model = CurrentUnit.Transform;
        model.Rotation = model.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rotation * MathF.PI / 180f);
        Rotation += (0f - Rotation) * 0.1f;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    private void StopLoad()
    {
        if (LoadRoutine is not null)
            StopCoroutine(LoadRoutine);
        Spinner?.SetActive(false);
        Loading = false;
        LoadingUnit = null;
    }

    private IEnumerator Load(IUnitData unit, bool slideIn, int load)
    {
        battleScreenPreview?.SetActive(false);
        while (Unloading)
            yield return null;
        Loading = true;
        StartCoroutine(ShowSpinnerAfter(SpinnerDelay, load));

        SceneObject? template = null;
        var source = TemplateSource ?? ((u, loaded) => SoldierPreviewModels.LoadTemplate(() => Assets, u, loaded));
        yield return source(unit, loaded => template = loaded);
        // A model that would not load leaves the spinner turning and the companion hidden, until the next unit.
        if (template is null)
            yield break;

        SceneObject model = EngineObject.Instantiate(template);
        model.SetActive(false);
        model.Transform.SetPositionAndRotation(spawnPosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, YRotationDegrees * MathF.PI / 180f));
        SoldierPreviewModels.Prepare(model, Assets, Layer);
        var pose = model.GetComponent<PlayerPreviewIK>() ?? model.AddComponent<PlayerPreviewIK>();
        CurrentUnit = pose;
        CurrentUnitData = unit;
        pose.Initialize();
        model.SetActive(true);
        Loading = false;
        Spinner?.SetActive(false);

        if (slideIn)
        {
            // The frame after a load carries the load's own time: the slide starts a frame later, so it is seen.
            yield return null;
            Vector3 start = model.Transform.Position;
            for (float t = 0f; t < 1f; t += Time.DeltaTime * SLIDE_SPEED)
            {
                model.Transform.Position = Vector3.Lerp(start, Vector3.Zero, t);
                yield return null;
            }
        }

        battleScreenPreview?.SetActive(true);
        model.Transform.Position = Vector3.Zero;
        LoadingUnit = null;
        PlatformLog.Log(SoldierPreview.ShownLog + unit.AssetName);
    }

    private IEnumerator SlideOut(PlayerPreviewIK unit)
    {
        Unloading = true;
        _leaving.Add(unit);
        Vector3 start = unit.Transform.Position;
        for (float t = start.X / -SLIDE_DISTANCE; t < 1f && !unit.IsDestroyed; t += Time.DeltaTime * SLIDE_SPEED)
        {
            unit.Transform.Position = Vector3.Lerp(start, spawnPosition, t);
            yield return null;
        }

        if (!unit.IsDestroyed)
            Destroy(unit.SceneObject);
        _leaving.Remove(unit);
        Unloading = _leaving.Count > 0;
    }

    // Ends once that load is no longer the newest or no longer loading.
    private IEnumerator ShowSpinnerAfter(float delay, int load)
    {
        for (float t = 0f; load == _load && Loading; t += Time.DeltaTime)
        {
            if (t > delay)
            {
                Spinner?.SetActive(true);
                yield break;
            }

            yield return null;
        }
    }
}
