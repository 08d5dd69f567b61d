namespace Tavrin.API;

/// <summary>Localised texts of the service layer's messages; unbound, the fallback is shown.</summary>
public interface ITextLocaliser
{
    string Text(string key, string fallback);
}
