#if DEVELOPMENT_TOOLS
using System.Collections;
using System.Globalization;
using Ostrelan.Platform;
using Ostrelan.Platform.UI;

/// <summary>
/// A developer read-out of the local soldier's position, in whole metres twice a second, with a screenshot
/// operation. It removes itself at the end of the match.
/// </summary>
public sealed class PositionInformation : Behaviour
{
    private Coroutine? _updates;

    public Text? text { get; private set; }

    public float frequency { get; set; } = 0.5f;

    public SceneObject? player { get; private set; }

    /// <summary>The local time; tests set a fixed one.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    protected override void OnEnable()
    {
        text = GetComponent<Text>();
        PlayerBehaviour.OnCreateLocalPlayer += OnCreateLocalPlayer;
        MatchLifecycle.OnEndGame += OnEndGame;
    }

    protected override void OnDisable() => StopMe();

    protected override void OnDestroy() => StopMe();

    public void StopMe()
    {
        if (_updates is not null)
            StopCoroutine(_updates);
        _updates = null;
        PlayerBehaviour.OnCreateLocalPlayer -= OnCreateLocalPlayer;
        MatchLifecycle.OnEndGame -= OnEndGame;
    }

    private void OnCreateLocalPlayer(PlayerBehaviour local) => Watch(local.SceneObject);

    /// <summary>Follows the given soldier's position from now on.</summary>
    public void Watch(SceneObject soldier)
    {
        player = soldier;
        if (_updates is not null)
            StopCoroutine(_updates);
        _updates = StartCoroutine(UpdatePosition());
    }

    private IEnumerator UpdatePosition()
    {
        Transform? soldier = player?.Transform;
        var wait = new WaitForSeconds(frequency);
        while (true)
        {
            yield return wait;
            if (soldier is null || soldier.SceneObject.IsDestroyed || text is null)
                continue;
            var p = soldier.Position;
            text.Content = "X : " + Whole(p.X) + " Y : " + Whole(p.Y) + " Z : " + Whole(p.Z);
        }
    }

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    private void OnEndGame(IMatchManager manager)
    {
        StopMe();
        Destroy(SceneObject);
    }

    /// <summary>"Screenshot" with month, day, hour, minute and second, in the data folder.</summary>
    public string CaptureScreenshot()
    {
        var now = Now();
        string path = Application.PersistentDataPath + "/Screenshot" + string.Join(' ',
            new[] { now.Month, now.Day, now.Hour, now.Minute, now.Second }.Select(n => n.ToString(CultureInfo.InvariantCulture))) + ".png";
        ScreenCapture.CaptureScreenshot(path);
        return path;
    }
}
#endif
