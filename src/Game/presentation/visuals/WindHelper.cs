using System.Numerics;
using Ostrelan.Platform;

/// <summary>
/// A map's wind: on its first frame the direction (the object's forward axis) and the waving of foliage go to the
/// shaders as "_GlobalWindDirection" and "_GlobalWindWaving" (strength, speed, amplitude, least skew). Foliage
/// waves only while "SHADER_ANIMATIONS" is on.
/// </summary>
public sealed class WindHelper : Behaviour
{
    public const string WindDirectionName = "_GlobalWindDirection";
    public const string WindWavingName = "_GlobalWindWaving";

    public float WindStrength = 1f;
    public float WindSpeed = 1f;
    public float WindAmlitude = 1f;
    public float MinSkew = 1f;

    protected override void Start() => SetWindParameters();

    public void SetWindParameters()
    {
        var f = Transform.Forward;
        Shader.SetGlobalVector(WindDirectionName, new Vector4(f.X, f.Y, f.Z, 0f));
        Shader.SetGlobalVector(WindWavingName, new Vector4(WindStrength, WindSpeed, WindAmlitude, MinSkew));
    }
}
