/*
 * Defines combinable bit flags; HideAndDontSave is 1 | 2 = 3.
 */
namespace Ostrelan.Platform;

[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
