namespace VeskCo.Osk.Context;

/// <summary>Finds a scene component by its type.</summary>
public interface IContext
{
    T? GetInstance<T>() where T : class;
}
