/*
 * Plays a short blood effect over the view when the soldier the camera watches has a life change
 * that leaves him below his maximum. Every created player's life is subscribed to, and the handler
 * drops events that are not about the watched soldier. A showing is one coroutine held in a field;
 * Clear stops it and hides the image, both before a new showing and when the camera changes
 * target.
 */
using System.Collections;
using System.Numerics;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;
using VeskCo.Game.Character;

/// <summary>
/// Blood over the view whenever the watched soldier's life changes and stays below its maximum: it slides down 200
/// units and fades out over two seconds. Gone when the camera turns to another soldier; destroyed at the match end.
/// </summary>
public sealed class BloodOnScreen : Behaviour
{
    public const float ShowTime = 2f;
    public const float Slide = 200f;

    public Image? BloodImage;

    private readonly List<PlayerBehaviour> _players = new();
    private Color _restColour = Color.White;
    private Vector2 _restPosition;
    private Coroutine? _showing;
    /// <summary>
    /// Set only in Start, so OnDestroy does not unsubscribe from player creation if Start never
    /// ran.
    /// </summary>
    private bool _listening;

    public bool Showing => _showing is not null;

    protected override void Awake()
    {
        if (BloodImage is not null)
            SetImage(BloodImage);
    }

    /// <summary>The image it shows; its colour and place now are where each showing starts.</summary>
    public void SetImage(Image image)
    {
        BloodImage = image;
        image.Enabled = false;
        _restColour = image.Color;
        _restPosition = image.RectTransform.AnchoredPosition;
    }

    protected override void Start()
    {
        // Lasts until OnDestroy, unlike the camera and match events that come and go with
        // enabling, so players created while this is disabled are still picked up.
        PlayerBehaviour.OnCreatePlayer += OnCreatePlayer;
        _listening = true;
    }

    protected override void OnEnable()
    {
        CameraTarget.OnChangeTarget += OnChangeTarget;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        CameraTarget.OnChangeTarget -= OnChangeTarget;
        GameManager.OnEndGame -= OnEndGame;
    }

    protected override void OnDestroy()
    {
        if (_listening)
            PlayerBehaviour.OnCreatePlayer -= OnCreatePlayer;
        _listening = false;
        foreach (PlayerBehaviour player in _players)
        {
            if (player && player.PlayerLife is { } life)
                life.OnChangeLife -= OnChangeLife;
        }
        _players.Clear();
    }

    private void OnCreatePlayer(PlayerBehaviour player)
    {
        // The list guards against subscribing twice to one life, which would handle each change
        // twice.
        if (_players.Contains(player) || player.PlayerLife is not { } life)
            return;
        life.OnChangeLife += OnChangeLife;
        _players.Add(player);
    }

    private void OnChangeTarget(CharacterBehaviour target) => Clear();

    private void OnEndGame(GameManager manager) => Destroy(SceneObject);

    private void OnChangeLife(object? sender, PlayerLifeEventArg args)
    {
        if (args.GetPlayerLife() is { } life)
            OnChangeLife(args.GetCharacterBehaviour(), life);
    }

    public void OnChangeLife(CharacterBehaviour character, IPlayerLife life)
    {
        if (CameraTarget.Current?.TargetAsCharacterBehaviour is not { } watched || !ReferenceEquals(watched, character))
            return;
        // Only the resulting life counts, not the direction: a heal from 40 to 60 of 100 shows
        // blood too, while one that reaches 100 does not.
        if (life.Life >= life.MaxLife)
            return;
        // Stopping the old showing first keeps two coroutines from moving the same image; the new
        // one starts again from the rest colour and place.
        Clear();
        if (SceneObject.ActiveInHierarchy)
            _showing = StartCoroutine(ShowBlood());
    }

    public void Clear()
    {
        if (_showing is not null)
            StopCoroutine(_showing);
        _showing = null;
        if (BloodImage is null)
            return;
        BloodImage.Enabled = false;
        BloodImage.Color = new Color(0f, 0f, 0f, 0f);
    }

    private IEnumerator ShowBlood()
    {
        if (BloodImage is not { } image)
            yield break;
        image.Enabled = true;
        var goalColour = new Color(0f, 0f, 0f, 0f);
        Vector2 goal = _restPosition - new Vector2(0f, Slide);
        float f = 0f;
        // The factor 0.5 is one over ShowTime, so both must change together. At f = 1 the image is
        // 100 units down and halfway to transparent black.
        while (f < ShowTime)
        {
            image.Color = Color.Lerp(_restColour, goalColour, f * 0.5f);
            image.RectTransform.AnchoredPosition = Vector2.Lerp(_restPosition, goal, f * 0.5f);
            yield return null;
            f += Time.DeltaTime;
        }
        image.Enabled = false;
        // Showing reads this field, so a showing that runs to its end has to clear it itself.
        _showing = null;
    }
}
