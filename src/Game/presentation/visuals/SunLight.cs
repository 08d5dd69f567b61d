using System.Numerics;
using Ostrelan.Platform;

/// <summary>On the sun's object: hands the shaders the way towards the light as "u_SunDirection" (minus its forward axis).</summary>
public sealed class SunLight : Behaviour
{
    public const string SunDirectionName = "u_SunDirection";

    protected override void Awake()
    {
        var f = Transform.Forward;
        Shader.SetGlobalVector(SunDirectionName, new Vector4(-f.X, -f.Y, -f.Z, 0f));
    }
}
