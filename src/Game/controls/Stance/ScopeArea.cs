using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Utils;

/// <summary>
/// The scope button: a click scopes the local soldier in or out; a press that drags is no click. Its face
/// shows the pressed look while the soldier is scoped.
/// </summary>
/// <remarks>Main thread: pointer events and the late update.</remarks>
public sealed class ScopeArea : LateBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private ButtonAnimator? _animator;
    private IStanceTarget? _localPlayer;
    private bool _cancelled;

    protected override void OnEnable()
    {
        base.OnEnable();
        _animator = GetComponent<ButtonAnimator>();
        LocalStanceTarget.Changed += OnCreateLocalPlayer;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        LocalStanceTarget.Changed -= OnCreateLocalPlayer;
    }

    protected override void OnDestroy() => _localPlayer = null;

    public void OnCreateLocalPlayer(IStanceTarget player) => _localPlayer = player;

    public override void UpdateLate()
    {
        if (_localPlayer is { } player)
            _animator?.Activate(player.IsScoped);
    }

    public void OnPointerDown(PointerEventData eventData) => _cancelled = false;

    public void OnDrag(PointerEventData eventData) => _cancelled = true;

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_cancelled && _localPlayer is { } player)
            player.SetScoped(!player.IsScoped);
    }
}
