#if DEVELOPMENT_TOOLS
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using Ostrelan.Platform.Views;
using VeskCo.Osk.UI;
using VeskCo.Osk.UI.Views;

namespace VeskCo.Osk.Loading;

/// <summary>The debug options panel on screen, over every scene: one switch per option; F1 shows and hides it.</summary>
public sealed class DebugOptionsPanelView : Behaviour
{
    private DebugOptionsPanel _panel = null!;
    private RectTransform _box = null!;
    private readonly List<(Text Label, DebugOptionsPanel.Option Option)> _rows = new();

    public static DebugOptionsPanelView Create(DebugOptionsPanel panel)
    {
        var ui = UserInterface.Create<UserInterface>("Debug Options", sortingOrder: 40);
        EngineObject.DontDestroyOnLoad(ui.SceneObject);
        var view = ui.SceneObject.AddComponent<DebugOptionsPanelView>();
        view._panel = panel;
        view._box = UIBuild.Box(ui, "Panel", new Vector2(-640f, -200f), new Vector2(520f, 120f + panel.Options.Count * 64f));
        UIBuild.Image(view._box, UIBuild.Panel);
        UIBuild.Text(UIBuild.Box(view._box, "Tab", new Vector2(0f, 20f + panel.Options.Count * 32f), new Vector2(480f, 50f)),
            DebugOptionsPanel.OptionsTab.ToUpperInvariant() + "  (F1)", 26f, UIBuild.MutedText, FontStyle.Bold);
        for (int i = 0; i < panel.Options.Count; i++)
        {
            int index = i;
            var rect = UIBuild.Box(view._box, panel.Options[i].Name, new Vector2(0f, (panel.Options.Count / 2f - i - 0.5f) * 64f - 20f), new Vector2(480f, 56f));
            UIBuild.Image(rect, UIBuild.PanelEdge);
            rect.SceneObject.AddComponent<Button>().OnClick.AddListener(() => panel.Flip(index));
            view._rows.Add((UIBuild.Text(UIBuild.Fill(rect, "Label"), string.Empty, 24f, Color.White), panel.Options[i]));
        }
        panel.Changed += view.Show;
        ViewFactory.InitializeTree(ui);
        view.Show();
        return view;
    }

    private void Show()
    {
        _box.SceneObject.SetActive(_panel.IsOpen);
        foreach (var (label, option) in _rows)
            label.Content = (option.Get() ? "[x] " : "[ ] ") + option.Name;
    }

    protected override void OnDestroy()
    {
        if (_panel is not null)
            _panel.Changed -= Show;
    }
}
#endif
