using System.Numerics;
using Ostrelan.Platform;
using VeskCo.Utils;

/// <summary>
/// A group of flat billboards of one object, each facing its own way: only the one facing the camera best is
/// shown, tested every <see cref="checkPeriodInFrames"/> frames on the object's own offset. A billboard seen from
/// behind by all of them leaves billboard 0.
/// </summary>
public sealed class TransparentBillboardSwitcher : StandardBehaviour
{
    public SceneObject[]? Billboards;
    public int checkPeriodInFrames = 5;

    private Vector3[]? normDirs;
    private Camera? _camera;
    private int _nextCameraLook;
    private int dirIdx = -1;
    private int randomPeriodOffset;

    /// <summary>The billboard shown, -1 before the first choice.</summary>
    public int DirectionIndex => dirIdx;

    public bool IsSetUp => normDirs is not null;

    protected override void Awake()
    {
        if (Billboards is null)
        {
            PlatformLog.LogError("Billboards must not be null. " + SceneObject.Name, SceneObject);
            return;
        }

        var dirs = new Vector3[Billboards.Length];
        for (int i = 0; i < Billboards.Length; i++)
        {
            if (Billboards[i] is not { IsDestroyed: false } billboard)
            {
                PlatformLog.LogError("A billborad mesh was null " + SceneObject.Name, SceneObject);
                return;
            }

            dirs[i] = billboard.Transform.Forward;
        }

        normDirs = dirs;
        _camera = FoliageCamera.Choose();
        randomPeriodOffset = Random.Shared.Next(Math.Max(1, checkPeriodInFrames));
        dirIdx = -1;
        // A dedicated server draws nothing: the billboards stay as the map left them.
        if (Config.SERVER)
            Enabled = false;
    }

    public override void UpdateStandard()
    {
        if (normDirs is null)
            return;
        int period = Math.Max(1, checkPeriodInFrames);
        if ((Time.FrameCount + randomPeriodOffset) % period != 0)
            return;
        _camera = FoliageCamera.Refresh(_camera, ref _nextCameraLook);
        if (_camera is null)
            return;
        var d = _camera.Transform.Position - Transform.Position;
        d.Y = 0f;
        int index = Best(normDirs, d);
        if (index == dirIdx)
            return;
        dirIdx = index;
        for (int i = 0; i < Billboards!.Length; i++)
        {
            if (Billboards[i] is { IsDestroyed: false } billboard)
                billboard.SetActive(i == index);
        }
    }

    /// <summary>The billboard whose direction has the greatest positive dot product with <paramref name="toCamera"/> (first on ties), else 0.</summary>
    public static int Best(IReadOnlyList<Vector3> directions, Vector3 toCamera)
    {
        var d = toCamera.LengthSquared() > 1e-12f ? Vector3.Normalize(toCamera) : Vector3.Zero;
        int best = 0;
        float bestDot = 0f;
        for (int i = 0; i < directions.Count; i++)
        {
            float dot = Vector3.Dot(directions[i], d);
            if (dot > bestDot)
            {
                bestDot = dot;
                best = i;
            }
        }

        return best;
    }
}
