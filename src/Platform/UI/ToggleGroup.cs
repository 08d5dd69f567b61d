namespace Ostrelan.Platform.UI;

/// <summary>
/// Keeps at most one of its enabled toggles on. Without <see cref="AllowSwitchOff"/> a click on the toggle
/// that is on leaves it on, so one stays on once one has been turned on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? FirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Turns every toggle off, even without <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (notify)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
            _toggles.Add(toggle);
    }

    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsOn)
                continue;
            bool old = AllowSwitchOff;
            AllowSwitchOff = true;
            try
            {
                if (notify)
                    t.IsOn = false;
                else
                    t.SetIsOnWithoutNotify(false);
            }
            finally
            {
                AllowSwitchOff = old;
            }
        }
    }

    internal bool IsOnlyOneOn(Toggle toggle) => toggle.IsOn && _toggles.Count(t => t.IsOn) == 1;
}
