namespace Ostrelan.Platform;

/// <summary>What a camera clears before it draws. There is no sky model: a skybox camera clears to its background colour.</summary>
public enum CameraClearFlags
{
    Skybox = 1,
    SolidColor = 2,
    Depth = 3,
    Nothing = 4,
}
