using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

/// <summary>
/// The live scoreboard of the match screen, shown while toggled by a tap on the clock: refreshed when a soldier
/// comes or goes and when the camera changes target, its rows' numbers following the game every frame.
/// </summary>
public sealed class ScoreCardView : Behaviour
{
    public ScoreCardViewRenderer? Renderer;

    protected override void Awake()
    {
        Renderer ??= GetComponent<ScoreCardViewRenderer>();
        if (Renderer is null)
            PlatformLog.LogError("We need a ScoreCardViewRenderer in this object ");
    }

    protected override void OnEnable()
    {
        PlayerBehaviour.OnCreatePlayer += OnSoldier;
        PlayerBehaviour.OnDestroyPlayer += OnSoldier;
        NPCBehaviour.OnCreateNPC += OnBot;
        CameraTarget.OnChangeTarget += OnTarget;
        Refresh();
    }

    protected override void OnDisable()
    {
        PlayerBehaviour.OnCreatePlayer -= OnSoldier;
        PlayerBehaviour.OnDestroyPlayer -= OnSoldier;
        NPCBehaviour.OnCreateNPC -= OnBot;
        CameraTarget.OnChangeTarget -= OnTarget;
    }

    private void OnSoldier(PlayerBehaviour player) => StartCoroutine(DelayedRefresh());

    private void OnBot(NPCBehaviour bot) => StartCoroutine(DelayedRefresh());

    private void OnTarget(CharacterBehaviour target) => StartCoroutine(DelayedRefresh());

    private IEnumerator DelayedRefresh()
    {
        yield return null;
        Refresh();
    }

    /// <summary>Rows for the match's player soldiers, with the local player's side first, else the watched soldier's.</summary>
    public void Refresh()
    {
        if (Renderer is null)
            return;
        CharacterBehaviour? local = PlayerBehaviour.instance;
        CharacterBehaviour? reference = local ?? CameraTarget.Current?.TargetAsCharacterBehaviour;
        if (reference is null || reference.IsNPC && local is null)
            return;
        Renderer.ReferenceTeam = reference.Team;
        Renderer.LocalPlayer = local;
        List<CharacterBehaviour> soldiers = MiniStatsView.SoldiersOfMatch().ToList();
        Renderer.Populate(soldiers.Where(s => !s.IsNPC), soldiers.Where(s => s.IsNPC));
    }

    /// <summary>The board in the middle of the screen, two columns of rows, hidden until the clock is tapped.</summary>
    public static ScoreCardView Create(RectTransform canvas, HudSprites sprites)
    {
        var root = RectTransform.Create("Score Card", canvas.Transform);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f, 0.5f);
        root.AnchoredPosition = new Vector2(0f, 20f);
        root.SizeDelta = new Vector2(1100f, 420f);
        root.SceneObject.SetActive(false);
        var backdrop = root.SceneObject.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.1f, 0.8f);
        backdrop.RaycastTarget = false;
        var renderer = root.SceneObject.AddComponent<ScoreCardViewRenderer>();
        renderer.Sprites = sprites;
        renderer.Team1Wrapper = Column(root, "Team 1", 0f, 0.5f);
        renderer.Team2Wrapper = Column(root, "Team 2", 0.5f, 1f);
        var view = root.SceneObject.AddComponent<ScoreCardView>();
        view.Renderer = renderer;
        return view;
    }

    private static RectTransform Column(RectTransform root, string name, float left, float right)
    {
        var rect = RectTransform.Create(name, root.Transform);
        rect.AnchorMin = new Vector2(left, 0f);
        rect.AnchorMax = new Vector2(right, 1f);
        rect.SizeDelta = new Vector2(-24f, -24f);
        return rect;
    }
}
