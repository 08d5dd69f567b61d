/*
 * Switches screens and menus independently, each through a name lookup that Awake fills from its
 * array. Fill and Show keep no state of their own, so ScreenSelector uses them with its own array
 * and dictionary.
 */
using Ostrelan.Platform;

/// <summary>Shows one object of <see cref="Screens"/> and one of <see cref="Menus"/> by name; a name of none hides them all.</summary>
public sealed class UIScreenSelector : Behaviour
{
    public SceneObject[] Screens = [];
    public SceneObject[] Menus = [];

    private readonly Dictionary<string, SceneObject> _screens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _menus = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Fill(_screens, Screens);
        Fill(_menus, Menus);
    }

    public void ShowScreen(string name) => Show(Screens, _screens, name);

    public void ShowMenu(string name) => Show(Menus, _menus, name);

    internal static void Fill(Dictionary<string, SceneObject> lookup, SceneObject[] objects)
    {
        lookup.Clear();
        foreach (var o in objects)
        {
            // Of two objects with the same name the later one is found, though Show still hides
            // both.
            if (o is not null)
                lookup[o.Name] = o;
        }
    }

    internal static void Show(SceneObject[] objects, Dictionary<string, SceneObject> lookup, string name)
    {
        // Hiding comes first because the chosen object is normally in this array too and would be
        // switched off again.
        foreach (var o in objects)
            o?.SetActive(false);
        if (name is not null && lookup.TryGetValue(name, out var shown))
            shown.SetActive(true);
    }
}
