using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// Blurs the world's image by the stress of the soldier the camera follows, after every frame, until the match
/// ends; then the blur keeps its last strength.
/// </summary>
public sealed class StressBlur : LateBehaviour
{
    public IPlayerStress? PlayerStress { get; private set; }

    public OSKMotionBlur? MotionBlur { get; private set; }

    /// <summary>The world's image of the match camera, with its stress blur.</summary>
    public static StressBlur Create(CameraController controller)
    {
        var image = OSKMotionBlur.Create(controller);
        var root = image.Transform.Parent?.SceneObject ?? image.SceneObject;
        return root.AddComponent<StressBlur>();
    }

    protected override void Awake() => MotionBlur = SceneObject.GetComponentInChildren<OSKMotionBlur>();

    protected override void OnEnable()
    {
        base.OnEnable();
        CameraTarget.OnChangeTarget += OnChangeCameraTarget;
        GameManager.OnEndGame += OnEndGame;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CameraTarget.OnChangeTarget -= OnChangeCameraTarget;
        GameManager.OnEndGame -= OnEndGame;
    }

    public void OnChangeCameraTarget(CharacterBehaviour character) => PlayerStress = character?.PlayerStress;

    public override void UpdateLate() => UpdateMotionBlur();

    public void UpdateMotionBlur()
    {
        if (MotionBlur is not null && PlayerStress is not null)
            MotionBlur.BlurAmount = PlayerStress.Stress;
    }

    public void OnEndGame(GameManager manager)
    {
        if (MotionBlur is not null)
        {
            MotionBlur.Enabled = false;
            Enabled = false;
        }
    }
}
