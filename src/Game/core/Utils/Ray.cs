using System.Numerics;

namespace VeskCo.Utils;

/// <summary>A half-line from an origin along a direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
