/// <summary>
/// What the minimap draws of the spy planes: the planes in the air (the icons in use, with their colour) and
/// the revealed enemies (the marks whose marker or ping is visible). Read on the main thread each frame.
/// </summary>
public interface ISpyplaneMinimapLayer
{
    /// <summary>The icon pool; draw those that are <see cref="SpyPlaneMinimapIcon.Active"/>.</summary>
    IReadOnlyList<SpyPlaneMinimapIcon> PlaneIcons { get; }

    /// <summary>One mark per enemy seen so far; draw those with a visible marker or ping.</summary>
    IReadOnlyList<SpyplaneEnemyMark> EnemyMarks { get; }
}
