using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>Switches off a group of toggle settings (mirrored); each toggle's widget follows through the store's change event.</summary>
public sealed class CancelToogle : Behaviour
{
    /// <summary>The toggle that keeps its state; not read.</summary>
    public SettingsToggle? CurrentToogle;

    public SettingsToggle[] Toogles = [];

    public void CancelOtherToogleActiveThis()
    {
        foreach (var toggle in Toogles)
        {
            if (toggle is not null)
                Settings.SetBool(toggle.Key, false, localOnly: false);
        }
    }
}
