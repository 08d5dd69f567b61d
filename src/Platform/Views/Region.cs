namespace Ostrelan.Platform.Views;

/// <summary>A plain container view.</summary>
public class Region : View
{
}
