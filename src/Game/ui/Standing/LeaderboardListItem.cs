using Ostrelan.Platform;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI.Models;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// A board row of the list: its drawn row is made from <see cref="RowTemplate"/> on the first enable and kept,
/// so a recycled item only shows its new entry. The player's own row has the "Player" style, others alternate.
/// </summary>
public class LeaderboardListItem : View
{
    public const string PlayerStyle = "Player";
    public const string AlternateStyle = "Alternate";

    [ChangeHandler(nameof(IsUserStateChanged))]
    public readonly ViewField<bool> IsUser = new(false);

    [ChangeHandler(nameof(AllFontColorChanged))]
    public readonly ViewField<Color> AllFontColor = new(Color.White);

    /// <summary>Makes the drawn row under the item it is given.</summary>
    public Func<LeaderboardListItem, LeaderboardListItemHandler>? RowTemplate;

    /// <summary>The font colour of each style; a style not named here keeps white.</summary>
    public readonly Dictionary<string, Color> StyleFontColors = new(StringComparer.Ordinal);

    /// <summary>The background of each style, painted on <see cref="Background"/>.</summary>
    public readonly Dictionary<string, Color> StyleBackgrounds = new(StringComparer.Ordinal);

    public Ostrelan.Platform.UI.Image? Background;

    /// <summary>Opens the comparison with the row's player; the list sets it.</summary>
    public Action<StandingsHighscore>? CompareRequested;

    private LeaderboardListItemHandler? _handlerInstance;
    private StandingsHighscore? _entry;
    private int _index;

    public LeaderboardListItemHandler? Handler => _handlerInstance;

    public StandingsHighscore? Entry => _entry;

    public bool IsAlternate => _index % 2 == 1;

    public string DefaultItemStyle => IsUser.Value ? PlayerStyle : IsAlternate ? AlternateStyle : DefaultState;

    public override void Initialize()
    {
        base.Initialize();
        // An entry given before the item was built keeps its own-row flag.
        IsUser.Value = _entry?.IsUser ?? false;
        ApplyStyle();
    }

    /// <summary>The list gives the item its entry and place; shown at once when the item is enabled.</summary>
    public void Bind(StandingsHighscore entry, int index)
    {
        _entry = entry;
        _index = index;
        IsUser.Value = entry.IsUser;
        ApplyStyle();
        if (_handlerInstance is null && SceneObject.ActiveInHierarchy)
            CreateRow();
        else
            _handlerInstance?.SetItem(entry);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_handlerInstance is null)
            CreateRow();
        else
            _handlerInstance.SetItem(_entry);
    }

    private void CreateRow()
    {
        if (RowTemplate is null)
            return;
        _handlerInstance = RowTemplate(this);
        _handlerInstance.SceneObject.HideFlags = HideFlags.DontSave;
        _handlerInstance.Transform.SetAsFirstSibling();
        _handlerInstance.SetItem(_entry);
        _handlerInstance.UpdateItemState(AllFontColor.Value);
        _handlerInstance.SetButtonClickEvent(CompareStatisticsWithPlayer);
    }

    public override void StateChanged()
    {
        base.StateChanged();
        AllFontColor.Value = StyleFontColors.TryGetValue(State.Value, out var font) ? font : Color.White;
        if (Background is not null && StyleBackgrounds.TryGetValue(State.Value, out var back))
            Background.Color = back;
        _handlerInstance?.UpdateItemState(AllFontColor.Value);
    }

    public void AllFontColorChanged() => _handlerInstance?.UpdateItemState(AllFontColor.Value);

    /// <summary>The own-row flag changed: the styling is applied again so the "Player" style takes effect.</summary>
    public void IsUserStateChanged() => ApplyStyle();

    public void CompareStatisticsWithPlayer()
    {
        if (_entry is not null && !string.IsNullOrEmpty(_entry.UserId))
            CompareRequested?.Invoke(_entry);
    }

    private void ApplyStyle()
    {
        SetState(DefaultItemStyle);
        // The state may be unchanged while the colours were never applied (first use).
        StateChanged();
    }
}
