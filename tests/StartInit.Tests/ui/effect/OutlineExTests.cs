/*
 * Checks OutlineEx, which draws an outline by enlarging the triangles of a mesh and handing its
 * settings to a shader through spare vertex channels. Most mesh tests build a quad, call
 * ModifyMesh directly and read the result as a stream of six vertices, three for each triangle.
 * Other tests cover the material: who makes it, who destroys it and what happens when its shader
 * is missing. The last one renders a frame and probes pixels around the edge.
 */
using Engine;
using Kp.UI;
using StartInit.Tests.Infrastructure;

namespace StartInit.Tests.UI.Effect;

public sealed class OutlineExTests : IDisposable
{
    private readonly EffectWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>Takes the built-in shader away until disposed.</summary>
    private sealed class Hidden : IDisposable
    {
        private readonly string _name;

        public Hidden(string name)
        {
            _name = name;
            // Create hands back a shader under this name and destroying it leaves the name empty,
            // so a component added now finds none. Dispose creates it again for the tests that
            // follow.
            EngineObject.DestroyImmediate(Shader.Create(name));
        }

        public void Dispose() => Shader.Create(_name);
    }

    [Fact]
    public void EachTriangleOfAQuadIsEnlargedWithItsTextureShiftedAndTheChannelsFilled()
    {
        {
            var image = _w.Add<Image>("o", 0, 0, 10, 10);
            var outline = image.SceneObject.AddComponent<OutlineEx>();
            // A width of 2 moves each corner 2 outwards on both axes: (0, 0) goes to (-2, -2) and
            // (20, 10) to (22, 12). The texture coordinates must move in step, from 0.5 to 0.48
            // and from 0.7 to 0.72, or the picture would be stretched.
            outline.OutlineWidth = 2;
            outline.OutlineColor = new Color(0.1f, 0.2f, 0.3f, 0.4f);
            // 20 x 10 pixels over uv 0.5..0.7 by 0.1..0.2: 0.01 uv a pixel each way, so 2 pixels shift 0.02.
            var vh = EffectWorld.Quad(0, 0, 20, 10, new Rect(0.5f, 0.1f, 0.2f, 0.1f), new Color32(1, 2, 3, 4));
            outline.ModifyMesh(vh);
            List<UIVertex> s = EffectWorld.Stream(vh);
            Assert.Equal(6, s.Count);
            // First triangle: bottom-left, top-left, top-right.
            Assert.Equal(new Vector3(-2, -2, 0), s[0].position);
            Assert.Equal(new Vector3(-2, 12, 0), s[1].position);
            Assert.Equal(new Vector3(22, 12, 0), s[2].position);
            AssertUv(0.48f, 0.08f, s[0].uv0);
            AssertUv(0.48f, 0.22f, s[1].uv0);
            AssertUv(0.72f, 0.22f, s[2].uv0);
            foreach (UIVertex v in s)
            {
                // The width travels in normal.z. The colour is split in two: red and green in
                // uv3.xy, blue and alpha in tangent.zw. The vertex's own colour is left alone.
                Assert.Equal((0f, 0f), (v.uv0.z, v.uv0.w));
                Assert.Equal(new Vector3(0, 0, 2), v.normal);
                Assert.Equal(new Vector4(0, 0, 0.3f, 0.4f), v.tangent);
                Assert.Equal(new Vector4(0.1f, 0.2f, 0, 0), v.uv3);
                Assert.Equal(new Color32(1, 2, 3, 4), v.color);
            }
            // uv1 and uv2 hold the lowest and highest corner of the triangle's texture box before
            // enlarging, so the shader can tell the real picture from the added border.
            AssertUv(0.5f, 0.1f, s[0].uv1);
            AssertUv(0.7f, 0.2f, s[0].uv2);
            // Second triangle (top-right, bottom-right, bottom-left): its own box, the same corners.
            Assert.Equal(new Vector3(22, 12, 0), s[3].position);
            Assert.Equal(new Vector3(22, -2, 0), s[4].position);
            AssertUv(0.72f, 0.08f, s[4].uv0);
            // The outline data rides in these five channels, so the component must switch them on
            // at the canvas.
            Assert.True(outline.isChanelEnable);
            var all = AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2
                | AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal | AdditionalCanvasShaderChannels.Tangent;
            Assert.Equal(all, _w.Canvas.AdditionalShaderChannels);
        }
    }

    /// <summary>
    /// One pixel is 0.01 of texture here. Moving the bottom-left corner down lowers u to -0.01, and
    /// moving it left raises v to 0.11. Code that tied x to u and y to v would give 0.09 for v
    /// instead.
    /// </summary>
    [Fact]
    public void ARotatedGlyphShiftsItsTextureAlongTheRightAxes()
    {
        var image = _w.Add<Image>("o", 0, 0, 10, 10);
        var outline = image.SceneObject.AddComponent<OutlineEx>();
        outline.OutlineWidth = 1;
        // Stored turned a quarter: u runs up the quad, v runs to the left.
        var vh = new VertexHelper();
        UIVertex V(float x, float y, float u, float v)
        {
            var vert = UIVertex.SimpleVert;
            vert.position = new Vector3(x, y, 0);
            vert.uv0 = new Vector4(u, v, 0, 0);
            return vert;
        }
        vh.AddUIVertexQuad(new[] { V(0, 0, 0f, 0.1f), V(0, 10, 0.1f, 0.1f), V(10, 10, 0.1f, 0f), V(10, 0, 0f, 0f) });
        outline.ModifyMesh(vh);
        List<UIVertex> s = EffectWorld.Stream(vh);
        AssertUv(-0.01f, 0.11f, s[0].uv0);
        AssertUv(0.11f, 0.11f, s[1].uv0);
        AssertUv(0.11f, -0.01f, s[2].uv0);
    }

    [Fact]
    public void AZeroWidthOnlyFillsTheChannels()
    {
        // Neither width nor colour is set, so this also fixes the defaults: width 0, and a colour
        // whose blue and alpha are 1.
        var image = _w.Add<Image>("o", 0, 0, 10, 10);
        var outline = image.SceneObject.AddComponent<OutlineEx>();
        var vh = EffectWorld.Quad(0, 0, 20, 10, new Rect(0, 0, 1, 1), new Color32(255, 255, 255, 255));
        outline.ModifyMesh(vh);
        List<UIVertex> s = EffectWorld.Stream(vh);
        Assert.Equal(new Vector3(0, 0, 0), s[0].position);
        Assert.Equal(new Vector3(20, 10, 0), s[2].position);
        AssertUv(1f, 1f, s[2].uv0);
        Assert.Equal(Vector3.Zero, s[0].normal);
        Assert.Equal(new Vector4(0, 0, 1, 1), s[0].tangent);
    }

    [Fact]
    public void AMissingShaderIsLoggedAndTheGraphicKeepsItsMaterial()
    {
        // Variables declared with using are disposed in reverse order, so the shader is back
        // before the log capture ends.
        using var log = new LogCapture();
        using var hidden = new Hidden(OutlineEx.ShaderName);
        var image = _w.Add<Image>("o", 0, 0, 10, 10);
        Material before = image.Material;
        image.SceneObject.AddComponent<OutlineEx>();
        Assert.Same(before, image.Material);
        Assert.Contains(log.Errors, e => e.Contains(OutlineEx.ShaderName));
    }

    [Fact]
    public void TheMaterialItMadeIsDestroyedWithIt()
    {
        {
            var image = _w.Add<Image>("o", 0, 0, 10, 10);
            var outline = image.SceneObject.AddComponent<OutlineEx>();
            Material made = image.Material;
            Assert.Equal(OutlineEx.ShaderName, made.Shader.Name);
            // The second image is given a material that already has the outline shader, and its
            // component keeps it instead of making another.
            var again = new SceneObject("again", _w.Canvas.Transform).AddComponent<RectTransform>().SceneObject.AddComponent<Image>();
            again.Material = made;
            again.SceneObject.AddComponent<OutlineEx>();
            Assert.Same(made, again.Material);
            EngineObject.Destroy(outline);
            _w.Engine.Step();
            // The component that made the material owns it. The other image still using it does
            // not keep it alive.
            Assert.True(made == null);
            Assert.NotSame(made, image.Material);
        }
    }

    [Fact]
    public void PixelsOfAnOutlinedQuadCoverTheWidthAround()
    {
        // The quad covers 20..30, so a width of 3 reaches 17..33. Pixels 18 and 32 lie in the
        // border, 16 and 34 just outside it. The border shows the image's red although no outline
        // colour is set.
        var image = _w.Add<Image>("o", 20, 20, 10, 10);
        image.Color = Color.Red;
        image.SceneObject.AddComponent<OutlineEx>().OutlineWidth = 3;
        _w.Engine.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), _w.Pixel(18, 18));
        Assert.Equal(new Color32(255, 0, 0, 255), _w.Pixel(32, 32));
        Assert.Equal(new Color32(0, 0, 0, 255), _w.Pixel(16, 16));
        Assert.Equal(new Color32(0, 0, 0, 255), _w.Pixel(34, 25));
    }

    /// <summary>
    /// Compares x and y with a tolerance of 0.0001, because the shifted values carry float
    /// rounding. That is far below the 0.01 that one pixel is worth in these tests.
    /// </summary>
    private static void AssertUv(float u, float v, Vector4 actual)
    {
        Assert.True(MathF.Abs(actual.x - u) < 1e-4f && MathF.Abs(actual.y - v) < 1e-4f, $"expected ({u}, {v}), got ({actual.x}, {actual.y})");
    }
}
