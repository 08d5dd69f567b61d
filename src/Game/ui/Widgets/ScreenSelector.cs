using Ostrelan.Platform;

/// <summary>Shows one object of <see cref="Screens"/> by name; a name of none hides them all.</summary>
public sealed class ScreenSelector : Behaviour
{
    public SceneObject[] Screens = [];

    public readonly Dictionary<string, SceneObject> dictionary = new(StringComparer.Ordinal);

    protected override void Awake() => UIScreenSelector.Fill(dictionary, Screens);

    public void Select(string name) => UIScreenSelector.Show(Screens, dictionary, name);
}
