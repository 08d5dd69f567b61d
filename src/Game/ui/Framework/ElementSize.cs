namespace VeskCo.Osk.UI.Views;

/// <summary>A size of a list element in pixels, filled by the list that lays it out.</summary>
public readonly record struct ElementSize(float Pixels);
