using Ostrelan.Platform.Views;

namespace VeskCo.Osk.Modern.Views;

/// <summary>Offers the logical or of two conditions to layout bindings.</summary>
public class Conditions : View
{
    public bool OR2(bool condition1, bool condition2) => condition1 || condition2;
}
