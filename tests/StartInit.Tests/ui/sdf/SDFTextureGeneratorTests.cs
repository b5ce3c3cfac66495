/*
 * Checks the signed distance field generator against a disc whose exact distances are known from
 * its radius. Disc draws the source with anti-aliased alpha, Signed gives the true distance for a
 * texel, and the tests compare the generated alpha with the value that this distance should map
 * to. The numeric arguments of Generate after the textures are the inside range, the outside range
 * and the post-processing distance; a range of zero skips that pass. The remaining tests cover
 * colour modes, very thin textures and inputs without an edge or of unequal size.
 */
using Engine;
using Kp.UI;
using Platform.Headless;

namespace StartInit.Tests.UI.Sdf;

public sealed class SDFTextureGeneratorTests : IDisposable
{
    private readonly HeadlessEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private const int Size = 64;
    /// <summary>
    /// Centre and radius are given in texel indices and are deliberately not all whole, so the edge
    /// crosses texels at varying coverage.
    /// </summary>
    private const float Cx = 31.5f, Cy = 32.25f, R = 18.3f;

    /// <summary>An anti-aliased disc: each texel's alpha is its covered share (8 x 8 samples).</summary>
    private static Texture2D Disc()
    {
        var tex = new Texture2D(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 8; sy++)
                    for (int sx = 0; sx < 8; sx++)
                    {
                        float px = x + (sx + 0.5f) / 8f, py = y + (sy + 0.5f) / 8f;
                        // Sample positions count from the texel's corner, while Cx and Cy refer to
                        // texel centres, hence the extra 0.5. Without it the drawn disc would sit
                        // half a texel away from the one that Signed measures.
                        if ((px - Cx - 0.5f) * (px - Cx - 0.5f) + (py - Cy - 0.5f) * (py - Cy - 0.5f) <= R * R) inside++;
                    }
                tex.SetPixel(x, y, new Color(1, 1, 1, inside / 64f));
            }
        return tex;
    }

    /// <summary>Signed distance of a texel centre from the disc's edge (positive outside).</summary>
    private static float Signed(int x, int y) => MathF.Sqrt((x - Cx) * (x - Cx) + (y - Cy) * (y - Cy)) - R;

    [Fact]
    public void OutsideDistancesMatchTheAnalyticDisc()
    {
        var src = Disc();
        var dst = new Texture2D(Size, Size);
        const float maxOutside = 16f;
        // Only the outside pass runs, so alpha is 1 inside and falls linearly to 0 at 16 texels: a
        // distance of 8 gives 0.5.
        SDFTextureGenerator.Generate(src, dst, 0, maxOutside, 0, RGBFillMode.White);
        float worst = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = Signed(x, y);
                float a = dst.GetPixel(x, y).a;
                // Texels within one unit of the edge are left out of both checks, since their
                // alpha depends on partial coverage. The far end of the range is also skipped,
                // because alpha is clamped there.
                if (d < -1f) Assert.Equal(1f, a);
                if (d > 1f && d < maxOutside - 1f) worst = MathF.Max(worst, MathF.Abs(a - (1f - d / maxOutside)));
            }
        // Within half a texel (plus the byte rounding of the texture).
        Assert.True(worst < 0.5f / maxOutside + 1f / 255f, $"worst error {worst * maxOutside} texels");
        Assert.Equal(Color.White.r, dst.GetPixel(0, 0).r);
    }

    [Fact]
    public void BothPassesPutTheEdgeAtOneHalfWithTheInsideAbove()
    {
        var src = Disc();
        var dst = new Texture2D(Size, Size);
        SDFTextureGenerator.Generate(src, dst, 8, 8, 0, RGBFillMode.Distance);
        for (int y = 4; y < Size - 4; y++)
            for (int x = 4; x < Size - 4; x++)
            {
                float d = Signed(x, y);
                Color c = dst.GetPixel(x, y);
                // Maps -8 to 1, the edge to 0.5 and +8 to 0; a texel 4 outside gets 0.25. Alpha
                // changes by 1/16 per texel, so the tolerance of 0.06 is just under one texel.
                float expected = 0.5f - Math.Clamp(d / 8f, -1f, 1f) * 0.5f;
                Assert.True(MathF.Abs(c.a - expected) < 0.06f, $"({x},{y}) d={d} a={c.a} expected {expected}");
                // Distance mode writes the same value to the colour channel as to alpha.
                Assert.Equal(c.a, c.r);
            }
    }

    [Fact]
    public void SourceModeKeepsTheSourceColourAndPostProcessingStaysClose()
    {
        var src = Disc();
        // Row 5 is more than 27 texels from the centre and so clear of the disc. Its alpha stays
        // 0, so the colour marks the row without changing the shape.
        for (int x = 0; x < Size; x++) src.SetPixel(x, 5, new Color(0.2f, 0.4f, 0.6f, 0));
        var dst = new Texture2D(Size, Size);
        SDFTextureGenerator.Generate(src, dst, 0, 16, 4, RGBFillMode.Source);
        Color c = dst.GetPixel(10, 5);
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.r, c.g, c.b), new Near());
        // About 23.5 - 18.3 = 5.2 texels outside, so alpha should be close to 1 - 5.2 / 16 =
        // 0.675.
        float d = Signed(8, 32);
        Assert.InRange(dst.GetPixel(8, 32).a, 1f - d / 16f - 0.06f, 1f - d / 16f + 0.06f);
    }

    [Theory]
    [InlineData(1, 9)]
    [InlineData(9, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void ThinTexturesAreNoOutOfRangeRead(int w, int h)
    {
        var src = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                src.SetPixel(x, y, new Color(1, 1, 1, (x + y) % 3 == 0 ? 1f : 0f));
        var dst = new Texture2D(w, h);
        SDFTextureGenerator.Generate(src, dst, 4, 4, 2, RGBFillMode.Black);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Assert.InRange(dst.GetPixel(x, y).a, 0f, 1f);
    }

    [Fact]
    public void EdgeCases()
    {
        var errors = new List<string>();
        LogCallback onLog = (c, _, t) => { if (t == LogType.Error) errors.Add(c); };
        App.LogMessage += onLog;
        var src = Disc();
        var other = new Texture2D(8, 8);
        other.Fill(new Color32(9, 9, 9, 9));
        SDFTextureGenerator.Generate(src, other, 4, 4, 0, RGBFillMode.White);
        // The log event is static, so the handler is removed as soon as the call under test is
        // done.
        App.LogMessage -= onLog;
        Assert.Contains("Source and destination textures must be the same size.", errors);
        // Besides the logged error, the destination must keep its fill: the size check comes
        // before any write.
        Assert.Equal(new Color32(9, 9, 9, 9), other.GetPixels32()[0]);

        // No passes: only the colour pass of the Distance mode runs.
        var dst = new Texture2D(Size, Size);
        // The alpha of 51 is already in the destination. With both ranges zero no pass replaces
        // it, and the colour pass copies it to red, green and blue.
        dst.Fill(new Color32(0, 0, 0, 51));
        SDFTextureGenerator.Generate(src, dst, 0, 0, 0, RGBFillMode.Distance);
        Assert.Equal(new Color32(51, 51, 51, 51), dst.GetPixels32()[0]);

        // Fully opaque with only the outside pass: alpha 1 everywhere; no edge at all: the far distance maps to 0.
        var opaque = new Texture2D(8, 8);
        opaque.Fill(new Color32(255, 255, 255, 255));
        var o = new Texture2D(8, 8);
        SDFTextureGenerator.Generate(opaque, o, 0, 4, 0, RGBFillMode.White);
        Assert.All(o.GetPixels32(), p => Assert.Equal(255, p.a));
        var empty = new Texture2D(8, 8);
        // The destination is reused and still holds 255 from the opaque case, so reading 0 proves
        // that the pass has overwritten it.
        SDFTextureGenerator.Generate(empty, o, 0, 4, 0, RGBFillMode.White);
        Assert.All(o.GetPixels32(), p => Assert.Equal(0, p.a));
        SDFTextureGenerator.Generate(empty, o, 4, 0, 0, RGBFillMode.White);
        Assert.All(o.GetPixels32(), p => Assert.Equal(0, p.a));
    }

    private sealed class Near : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b)
            => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f && MathF.Abs(a.Item3 - b.Item3) < 0.01f;
        /// <summary>
        /// Values that Equals accepts must share a hash code. With a tolerance no hash of the
        /// numbers could guarantee that, so a constant is returned.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}
