using Tavrin.API;

namespace VeskCo.DI;

/// <summary>The service layer's texts from the localisation table.</summary>
public sealed class LocalisedTexts : ITextLocaliser
{
    public string Text(string key, string fallback) => Localisation._(key, fallback);
}
