using Enums;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.UI;
using VeskCo.Core;
using VeskCo.Playfab.Service;

namespace VeskCo.Osk.UI.Views;

/// <summary>One toggle per nation on a units screen: on exactly for the current soldier's nation; switching one on tells the listeners.</summary>
public class UnitsScreenNationToggle : Behaviour
{
    public delegate void UnitsNationEvent(Nation nation);

    // The toggles of a run share one list of listeners, kept in the game session.
    private sealed class Listeners
    {
        public UnitsNationEvent? Changed;
    }

    private static Listeners S => GameSession.Of<Listeners>();

    public static event UnitsNationEvent? OnNationChanged
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    public Nation Nation;

    private IPlayerService? _playerService;

    public Toggle? Toggle { get; private set; }

    [Inject]
    public void Init([InjectOptional] IPlayerService? playerService) => _playerService = playerService;

    protected override void Awake()
    {
        Toggle = SceneObject.GetComponent<Toggle>();
        Toggle?.OnValueChanged.AddListener(OnToggle);
    }

    protected override void OnEnable() => Render();

    public void Render()
    {
        if (Toggle is null)
            return;
        Nation current = _playerService?.GetCurrentCharacter()?.Data.Nation ?? Nation.None;
        Toggle.IsOn = current == Nation;
    }

    public void OnToggle(bool selected)
    {
        if (selected)
            S.Changed?.Invoke(Nation);
    }

    public void OnChangeUnit(IUnitData unit) => Render();
}
