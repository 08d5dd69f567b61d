using Ostrelan.Platform;

/// <summary>The home screen's two layouts: the 16:9 one for screens of about that shape, the 4:3 one for narrower or wider ones.</summary>
public sealed class HomeScreen : Behaviour
{
    public SceneObject? Menu16by9;

    public SceneObject? Menu4by3;

    protected override void OnEnable() => ChooseLayout(Screen.Width, Screen.Height);

    /// <summary>Shows the layout that fits; true when it is the 16:9 one.</summary>
    public bool ChooseLayout(int width, int height)
    {
        Menu16by9?.SetActive(false);
        Menu4by3?.SetActive(false);
        bool wide = Is16By9(width, height);
        (wide ? Menu16by9 : Menu4by3)?.SetActive(true);
        return wide;
    }

    public static bool Is16By9(int width, int height)
    {
        float ratio = width / (float)Math.Max(1, height);
        return ratio is >= 1.7f and <= 1.8f;
    }
}
