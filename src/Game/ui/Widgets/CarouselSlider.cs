using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.DI;
using Ostrelan.Platform.Views;

namespace VeskCo.Osk.UI.Views;

/// <summary>
/// One named option at a time, stepped by a previous and a next arrow, optionally wrapping. Display positions
/// map to option values through <see cref="SliderIndexData"/> ("2/0/1" shows value 2 first); without it a
/// position is its value. <see cref="Index"/> holds the value; an arrow press fires <see cref="DataChanged"/>
/// with the new one. Main thread.
/// </summary>
public class CarouselSlider : View
{
    public const string DisabledState = "Disabled";

    [ChangeHandler(nameof(IndexChanged))]
    public readonly ViewField<int> Index = new(0);

    public readonly ViewField<int> Max = new(0);

    [ChangeHandler(nameof(UpdateButtonState))]
    public readonly ViewField<bool> Loop = new(false);

    [ChangeHandler(nameof(Disabled))]
    public readonly ViewField<bool> IsDisabled = new(false);

    public readonly ViewField<bool> IsLeftSideDisabled = new(false);

    public readonly ViewField<bool> IsRightSideDisabled = new(false);

    [ChangeHandler(nameof(FontColorChanged))]
    public readonly ViewField<Color> FontColor = new(Color.White);

    [ChangeHandler(nameof(ParseSliderData))]
    public readonly ViewField<string> SliderData = new(string.Empty);

    /// <summary>One distinct value per name of <see cref="SliderData"/>, in display order; set it first.</summary>
    public readonly ViewField<string> SliderIndexData = new(string.Empty);

    /// <summary>Fired with the new <see cref="Index"/> after an arrow press.</summary>
    public Action<int>? DataChanged;

    public Label? SliderLabel;

    private readonly Dictionary<int, string> _dataNames = new();
    private Dictionary<int, int>? _indices;
    private int _currentKeyIndex;
    private UISounds? _uiSounds;

    /// <summary>The display position shown now.</summary>
    public int CurrentKeyIndex => _currentKeyIndex;

    public int NameCount => _dataNames.Count;

    [Inject]
    public void Init(DiContainer container) => _uiSounds = container.HasBinding<UISounds>() ? container.TryResolve<UISounds>() : null;

    protected override void OnDestroy()
    {
        _uiSounds = null;
        _dataNames.Clear();
        _indices = null;
        base.OnDestroy();
    }

    /// <summary>Change handler of <see cref="SliderData"/>: reads the names (and values) and shows the current one.</summary>
    public void ParseSliderData()
    {
        if (string.IsNullOrEmpty(SliderData.Value))
            return;
        _dataNames.Clear();
        _indices = null;
        if (!string.IsNullOrEmpty(SliderIndexData.Value))
        {
            _indices = new Dictionary<int, int>();
            string[] values = SliderIndexData.Value.Split('/');
            for (int k = 0; k < values.Length; k++)
            {
                if (!int.TryParse(values[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
                {
                    PlatformLog.LogError($"The carousel '{Name}' has an option value that is not a number: \"{values[k]}\"");
                    value = k;
                }
                _indices[k] = value;
            }
        }

        string[] names = SliderData.Value.Split('/');
        for (int k = 0; k < names.Length; k++)
            _dataNames[_indices is not null && _indices.TryGetValue(k, out int value) ? value : k] = names[k];
        if (Max.Value == 0)
            Max.Value = names.Length;
        _currentKeyIndex = GetKeyIndex(Index.Value);
        SetSliderText(GetData(Index.Value));
        UpdateButtonState();
        IndexChanged();
    }

    /// <summary>The option's name, or the empty text when there is none.</summary>
    public string GetData(int dataIndex) => _dataNames.TryGetValue(dataIndex, out string? name) ? name : string.Empty;

    public virtual void SetSliderText(string text)
    {
        if (SliderLabel is not null)
            SliderLabel.Text.Value = text;
    }

    public void IncreaseIndex() => Step(+1);

    public void DecreaseIndex() => Step(-1);

    private void Step(int direction)
    {
        if (IsDisabled.Value || (direction > 0 ? IsRightSideDisabled.Value : IsLeftSideDisabled.Value))
            return;
        _uiSounds?.PlayBattleSound();
        int max = Math.Max(1, Max.Value);
        int position = _currentKeyIndex + direction;
        if (position >= max)
            position = Loop.Value ? 0 : max - 1;
        else if (position < 0)
            position = Loop.Value ? max - 1 : 0;
        _currentKeyIndex = position;
        Index.Value = GetDataIndex(position);
        DataChanged?.Invoke(Index.Value);
    }

    /// <summary>Change handler of <see cref="Index"/>: shows its name; a value off the list is clamped to its nearest end.</summary>
    public void IndexChanged()
    {
        int count = _dataNames.Count;
        if (count > 0)
        {
            int key = GetKeyIndex(Index.Value);
            int clamped = Math.Clamp(key, 0, Math.Max(0, Math.Min(count, Math.Max(1, Max.Value)) - 1));
            if (clamped != key || !_dataNames.ContainsKey(Index.Value))
            {
                int value = GetDataIndex(clamped);
                if (value != Index.Value)
                {
                    PlatformLog.LogWarning($"The carousel '{Name}' has no option {Index.Value}; showing {value}");
                    // Re-enters this handler with a value on the list.
                    Index.Value = value;
                    return;
                }
            }

            _currentKeyIndex = clamped;
            SetSliderText(GetData(Index.Value));
        }

        UpdateButtonState();
    }

    public virtual void UpdateButtonState()
    {
        if (Loop.Value)
        {
            IsLeftSideDisabled.Value = false;
            IsRightSideDisabled.Value = false;
            return;
        }
        IsLeftSideDisabled.Value = _currentKeyIndex <= 0;
        IsRightSideDisabled.Value = _currentKeyIndex >= Max.Value - 1;
    }

    /// <summary>Change handler of <see cref="IsDisabled"/>.</summary>
    public void Disabled() => SetState(IsDisabled.Value ? DisabledState : DefaultState);

    public void FontColorChanged()
    {
        if (SliderLabel is not null)
            SliderLabel.FontColor.Value = FontColor.Value;
    }

    public int GetDataIndex(int keyIndex) => _indices is not null && _indices.TryGetValue(keyIndex, out int value) ? value : keyIndex;

    public int GetKeyIndex(int dataIndex)
    {
        if (_indices is null)
            return dataIndex;
        foreach (var (position, value) in _indices)
        {
            if (value == dataIndex)
                return position;
        }
        return dataIndex;
    }
}
