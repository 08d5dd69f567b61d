using Enums;
using Ostrelan.Platform;

namespace VeskCo.Osk.Ability;

/// <summary>The minimap's layer of spy planes in the air, as the plane controller sees it. Main thread.</summary>
public interface ISpyPlaneMinimap
{
    /// <summary>Gives the plane an icon that follows it, in its owner team's colour; none when every icon is in use.</summary>
    object? ShowSpyPlane(Transform plane, Team team);

    /// <summary>Frees the icon that <see cref="ShowSpyPlane"/> gave; nothing for none.</summary>
    void HideSpyPlane(object? icon);
}
