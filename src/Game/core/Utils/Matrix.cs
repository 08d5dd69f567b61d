/*
 * Does small-scale float matrix arithmetic on a private two-dimensional array whose size is fixed
 * at construction. The operators, Transpose, Hadamar and F write into a newly allocated result, so
 * they can be chained without overwriting an operand. Subtraction, division and Hadamar hand a
 * per-cell lambda to Combine, which does the looping. Cells change only through the indexer's
 * setter.
 */
namespace VeskCo.Utils;

/// <summary>A dense matrix of floats; element (x, y) is row x, column y.</summary>
public sealed class Matrix
{
    private readonly float[,] _values;

    public Matrix(int rows, int columns) => _values = new float[rows, columns];

    /// <summary>
    /// Height counts rows and so bounds the first index, x; Width bounds y.
    /// </summary>
    public int Height => _values.GetLength(0);

    public int Width => _values.GetLength(1);

    public float this[int x, int y]
    {
        get => _values[x, y];
        set => _values[x, y] = value;
    }

    /// <summary>
    /// Row-by-column product: k walks m1's columns and m2's rows together, so m1.Width must equal
    /// m2.Height. A 2×3 matrix times a 3×4 one gives 2×4.
    /// </summary>
    public static Matrix operator *(Matrix m1, Matrix m2)
    {
        var result = new Matrix(m1.Height, m2.Width);
        for (int i = 0; i < m1.Height; i++)
        {
            for (int j = 0; j < m2.Width; j++)
            {
                float sum = 0f;
                for (int k = 0; k < m1.Width; k++)
                    sum += m1[i, k] * m2[k, j];
                result[i, j] = sum;
            }
        }

        return result;
    }

    public static Matrix operator -(Matrix m1, Matrix m2) => Combine(m1, m2, static (a, b) => a - b);

    /// <summary>Element-wise quotient; a divisor of (nearly) zero gives 0 rather than an infinity.</summary>
    public static Matrix operator /(Matrix m1, Matrix m2) =>
        Combine(m1, m2, static (a, b) => MathF.Abs(b * 1_000_000f) < 0.1f ? 0f : a / b);

    /// <summary>
    /// The result is allocated with the sizes swapped, so a 2×3 matrix becomes 3×2.
    /// </summary>
    public static Matrix Transpose(Matrix m)
    {
        var result = new Matrix(m.Width, m.Height);
        for (int i = 0; i < m.Width; i++)
        {
            for (int j = 0; j < m.Height; j++)
                result[i, j] = m[j, i];
        }

        return result;
    }

    public static Matrix Hadamar(Matrix m1, Matrix m2) => Combine(m1, m2, static (a, b) => a * b);

    public static float SumCl(Matrix m, int column)
    {
        float sum = 0f;
        for (int i = 0; i < m.Height; i++)
            sum += m[i, column];
        return sum;
    }

    public static Matrix F(Func<float, float> function, Matrix m)
    {
        var result = new Matrix(m.Height, m.Width);
        for (int i = 0; i < m.Height; i++)
        {
            for (int j = 0; j < m.Width; j++)
                result[i, j] = function(m[i, j]);
        }

        return result;
    }

    /// <summary>
    /// The result takes its size from m1, and m2 is read at the same indices, so both operands must
    /// have the same shape.
    /// </summary>
    private static Matrix Combine(Matrix m1, Matrix m2, Func<float, float, float> op)
    {
        var result = new Matrix(m1.Height, m1.Width);
        for (int i = 0; i < m1.Height; i++)
        {
            for (int j = 0; j < m1.Width; j++)
                result[i, j] = op(m1[i, j], m2[i, j]);
        }

        return result;
    }
}
