using System.Numerics;

namespace Ostrelan.Platform;

// Where the level's tree splits a node: the surface area heuristic over bins of the shapes' centres, with the
// surface a level's rays meet. A search opens a box about as often as a ray crosses it, and the rays here (sight
// lines, shots, movement sweeps) run mostly level with the ground, so a box's sides count fully and its top and
// bottom only a little. A flat ground of many triangles then gathers in thin branches of its own, which a line
// above it passes with one test, instead of widening every branch of walls and props down to the floor.
internal sealed partial class PhysicsWorld
{
    private const int LevelBins = 12;

    // How much a box's top and bottom count beside its sides, so a steep ray (a ground probe) still favours
    // branches of a small footprint. Tried on a real map's server frame: 1 (the plain heuristic) opened 28 nodes
    // a ray, as the median split did; 0.25 opens 15; both far lower and higher open more.
    private const float LevelTopWeight = 0.25f;

    private struct LevelBin
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Count;
    }

    /// <summary>
    /// Orders the shapes start..start+count-1 so the first of them, as many as returned, form the left child;
    /// both sides hold at least one.
    /// </summary>
    private int SplitLevel(int start, int count, Vector3 cmin, Vector3 cmax)
    {
        Span<LevelBin> bins = stackalloc LevelBin[LevelBins];
        Span<float> leftCost = stackalloc float[LevelBins];
        float bestCost = float.PositiveInfinity;
        int bestAxis = -1, bestPlane = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float lo = Component(cmin, axis), extent = Component(cmax, axis) - lo;
            if (!(extent > 1e-6f))
                continue;
            float scale = LevelBins / extent;
            for (int b = 0; b < LevelBins; b++)
                bins[b] = new LevelBin { Min = new Vector3(float.MaxValue), Max = new Vector3(float.MinValue) };
            for (int i = start; i < start + count; i++)
            {
                ref LevelShape s = ref _levelBoxes[i];
                ref LevelBin bin = ref bins[BinOf(s, axis, lo, scale)];
                bin.Min = Vector3.Min(bin.Min, s.Min);
                bin.Max = Vector3.Max(bin.Max, s.Max);
                bin.Count++;
            }

            // Plane p puts bins 0..p-1 on the left.
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            int n = 0;
            for (int p = 1; p < LevelBins; p++)
            {
                min = Vector3.Min(min, bins[p - 1].Min);
                max = Vector3.Max(max, bins[p - 1].Max);
                n += bins[p - 1].Count;
                leftCost[p] = n == 0 ? 0f : CrossedArea(min, max) * n;
            }

            (min, max, n) = (new Vector3(float.MaxValue), new Vector3(float.MinValue), 0);
            for (int p = LevelBins - 1; p >= 1; p--)
            {
                min = Vector3.Min(min, bins[p].Min);
                max = Vector3.Max(max, bins[p].Max);
                n += bins[p].Count;
                if (n == 0 || n == count)
                    continue;
                float cost = leftCost[p] + CrossedArea(min, max) * n;
                if (cost < bestCost)
                    (bestCost, bestAxis, bestPlane) = (cost, axis, p);
            }
        }

        if (bestAxis < 0)
        {
            // All centres in one place: any halving is as good as another.
            SortByCentre(start, count, 0);
            return count / 2;
        }

        // Partitioned in place, shapes and their boxes together.
        float low = Component(cmin, bestAxis), binScale = LevelBins / (Component(cmax, bestAxis) - low);
        int left = start, right = start + count - 1;
        while (left <= right)
        {
            if (BinOf(_levelBoxes[left], bestAxis, low, binScale) < bestPlane)
            {
                left++;
                continue;
            }

            (_levelBoxes[left], _levelBoxes[right]) = (_levelBoxes[right], _levelBoxes[left]);
            (_levelShapes[left], _levelShapes[right]) = (_levelShapes[right], _levelShapes[left]);
            right--;
        }

        return left - start;
    }

    private static int BinOf(in LevelShape s, int axis, float low, float scale)
    {
        float centre = (Component(s.Min, axis) + Component(s.Max, axis)) * 0.5f;
        return Math.Clamp((int)((centre - low) * scale), 0, LevelBins - 1);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    // The sides (up is Y) in full, the top and bottom weighed down.
    private static float CrossedArea(Vector3 min, Vector3 max)
    {
        Vector3 d = max - min;
        return d.Y * (d.X + d.Z) + LevelTopWeight * d.X * d.Z;
    }
}
