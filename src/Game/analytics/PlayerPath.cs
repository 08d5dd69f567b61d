using System.Numerics;
using Ostrelan.Platform;

/// <summary>Draws a recorded path of a player in the developer analytics views, on the scene's line.</summary>
public sealed class PlayerPath : Behaviour
{
    public PathData? playerPathData;
    public LineRenderer? trajectoryLine;

    protected override void Awake()
    {
        trajectoryLine = SceneObject.FindObjectOfType<LineRenderer>();
        AnalyticsMenu.OnSwitchPathToogle += OnSwitch;
    }

    protected override void OnDestroy() => AnalyticsMenu.OnSwitchPathToogle -= OnSwitch;

    private void OnSwitch(bool shown)
    {
        if (trajectoryLine is not null)
            trajectoryLine.Enabled = shown;
    }

    /// <summary>Keeps the path and draws it: its points in order, the last one left out.</summary>
    public void AttachPathData(PathData path)
    {
        playerPathData = path;
        if (trajectoryLine is null)
            return;
        int count = Math.Max(0, path.trajectory.Count - 1);
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
            points[i] = path.trajectory[i].position;
        trajectoryLine.PositionCount = count;
        trajectoryLine.SetPositions(points);
    }
}
