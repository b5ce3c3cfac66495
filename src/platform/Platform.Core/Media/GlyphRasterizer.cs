namespace Engine.Media;

/// <summary>
/// Anti-aliased scan conversion by exact signed area: each edge adds, per pixel row, its covered area to a
/// difference buffer, and a running sum along the row gives coverage (non-zero fill, clamped to one).
/// Coordinates are pixels with y growing downwards. Outlines are added as closed paths of lines and quadratic
/// curves; <see cref="Resolve"/> answers the coverage.
/// </summary>
public sealed class GlyphRasterizer
{
    // Flattening keeps each chord within this distance (pixels) of its curve.
    private const float Tolerance = 0.2f;

    private readonly int _width, _height, _stride;
    private readonly float[] _cells;

    public GlyphRasterizer(int width, int height)
    {
        _width = width;
        _height = height;
        _stride = width + 2;
        _cells = new float[_stride * height];
    }

    public void Quadratic(float x0, float y0, float cx, float cy, float x1, float y1)
    {
        float ddx = x0 - 2 * cx + x1, ddy = y0 - 2 * cy + y1;
        float dev = MathF.Sqrt(ddx * ddx + ddy * ddy);
        // A quadratic split into n equal steps strays at most dev / (8 n^2) from its chords.
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(dev / (8 * Tolerance))), 1, 64);
        float px = x0, py = y0;
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            float x = u * u * x0 + 2 * u * t * cx + t * t * x1;
            float y = u * u * y0 + 2 * u * t * cy + t * t * y1;
            Line(px, py, x, y);
            px = x;
            py = y;
        }
    }

    public void Line(float x0, float y0, float x1, float y1)
    {
        if (y0 == y1)
            return;
        float dir = 1;
        if (y0 > y1)
        {
            (x0, x1) = (x1, x0);
            (y0, y1) = (y1, y0);
            dir = -1;
        }
        float dxdy = (x1 - x0) / (y1 - y0);
        int rowFirst = Math.Max(0, (int)MathF.Floor(y0));
        int rowLast = Math.Min(_height - 1, (int)MathF.Ceiling(y1) - 1);
        for (int row = rowFirst; row <= rowLast; row++)
        {
            float ya = Math.Max(y0, row), yb = Math.Min(y1, row + 1);
            float dy = yb - ya;
            if (dy <= 0)
                continue;
            float xa = Clamp(x0 + (ya - y0) * dxdy), xb = Clamp(x0 + (yb - y0) * dxdy);
            Span(row * _stride, xa, xb, dy * dir);
        }
    }

    /// <summary>Coverage bytes, row 0 at the top.</summary>
    public byte[] Resolve()
    {
        var output = new byte[_width * _height];
        for (int y = 0; y < _height; y++)
        {
            float sum = 0;
            int row = y * _stride;
            for (int x = 0; x < _width; x++)
            {
                sum += _cells[row + x];
                float c = Math.Min(1f, Math.Abs(sum));
                output[y * _width + x] = (byte)(c * 255f + 0.5f);
            }
        }
        return output;
    }

    private float Clamp(float x) => Math.Clamp(x, 0f, _width);

    /// <summary>Adds one edge piece inside a row, split at pixel column boundaries.</summary>
    private void Span(int row, float xa, float xb, float height)
    {
        float lo = Math.Min(xa, xb), hi = Math.Max(xa, xb);
        int c0 = (int)lo;
        if (hi - lo < 1e-6f || (int)hi == c0 || hi == c0 + 1)
        {
            Deposit(row, c0, (lo + hi) * 0.5f - c0, height);
            return;
        }
        float perX = height / (hi - lo);
        float x = lo;
        int c = c0;
        while (x < hi)
        {
            float next = Math.Min(hi, c + 1);
            Deposit(row, c, (x + next) * 0.5f - c, perX * (next - x));
            x = next;
            c++;
        }
    }

    /// <summary>A piece of signed height within column c, at mean offset f from the column's left edge.</summary>
    private void Deposit(int row, int c, float f, float h)
    {
        // Column c is covered right of the edge (1 - f of it); every column after it fully.
        _cells[row + c] += h * (1 - f);
        _cells[row + c + 1] += h * f;
    }
}
