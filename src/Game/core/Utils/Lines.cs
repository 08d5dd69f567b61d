using System.Numerics;
using Ostrelan.Platform;

namespace VeskCo.Utils;

/// <summary>Points set in a scene for other code to read; no behaviour.</summary>
public sealed class Lines : Component
{
    public Vector3[] points = [];
}
