namespace VeskCo.Osk.Managers;

/// <summary>Which asset bundles this installation holds, as the soldier list asks before it shows a soldier.</summary>
public interface ISoldierBundles
{
    bool HasBundle(string bundleName);
}
