using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

namespace VeskCo.Osk.Tutorial;

/// <summary>
/// One gameplay tip on the match's loading screen, only while the basic training loads: outside it the tip
/// removes itself at once, and it goes when the game starts.
/// </summary>
public sealed class LoadingTutorial : Behaviour
{
    public const string ObjectName = "Loading Tip";
    public const string ShownLog = "Loading tip: ";

    public static readonly IReadOnlyList<string> Tips =
    [
        "Your unit gets stress\nby running or getting shot.",
        "When you fire,\nenemies spot you on the map",
        "By holding the shoot button,\nyour accuracy gets better.",
        "You are more accurate in crouch,\nand even more in prone.",
        "You can always set up your\ncontrol buttons in the settings screen.",
    ];

    /// <summary>The loading screen's tip label.</summary>
    public Text? MenuTip;

    /// <summary>One of the five tips, each as likely.</summary>
    public static string GetRandomTip() => Tips[Random.Shared.Next(Tips.Count)];

    /// <summary>The tip to show while a game loads: one in the tutorial, none otherwise.</summary>
    public static string? TipForLoading() => PersistentData.RunningTutorial ? GetRandomTip() : null;

    /// <summary>The tip's label at the bottom of <paramref name="canvas"/>.</summary>
    public static LoadingTutorial Create(Transform canvas)
    {
        var rect = RectTransform.Create(ObjectName, canvas);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 60f);
        rect.SizeDelta = new Vector2(900f, 110f);
        var text = rect.SceneObject.AddComponent<Text>();
        text.FontSize = 34f;
        text.FontStyle = FontStyle.Bold;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(0.96f, 0.94f, 0.88f);
        text.RaycastTarget = false;
        var tip = rect.SceneObject.AddComponent<LoadingTutorial>();
        tip.MenuTip = text;
        tip.Show();
        return tip;
    }

    private void Show()
    {
        if (TipForLoading() is not { } tip)
        {
            if (MenuTip is not null)
                MenuTip.Content = string.Empty;
            Destroy(SceneObject);
            return;
        }

        if (MenuTip is not null)
            MenuTip.Content = tip;
        PlatformLog.Log(ShownLog + tip.Replace('\n', ' '));
    }

    protected override void OnEnable() => GameManager.OnStartGame += OnStartGame;

    protected override void OnDisable() => GameManager.OnStartGame -= OnStartGame;

    private void OnStartGame(GameManager manager) => Destroy(SceneObject);
}
