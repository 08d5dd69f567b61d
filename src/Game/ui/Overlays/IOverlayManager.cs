namespace VeskCo.Osk.Context;

/// <summary>Finds the overlays of a user interface by type, base type or interface.</summary>
public interface IOverlayManager
{
    /// <summary>The first overlay that is, derives from or implements <typeparamref name="T"/>; null (logged) when there is none.</summary>
    T? GetOverlay<T>() where T : class;
}
