/*
 * Compares the mesh drawn after a colour change with the mesh a forced rebuild gives, for several
 * kinds of graphic and many changes made around it. NewScene builds a scene with one graphic, an
 * entry of s_changes disturbs it, and Drawn collects what the renderer drew in the last frame. Two
 * more tests cover a colour set back within one frame and colours changed over several frames. The
 * tables are joined by strings, so the names in the test data must match the scene kinds and the
 * keys of the changes.
 */
using Engine;

namespace Platform.Tests.UI;

/// <summary>
/// A graphic whose colour changed may write the colour over its last mesh instead of building it again: whatever
/// else changed around it, the mesh must be the one a full rebuild gives.
/// </summary>
public sealed class ColourChangeMeshTests
{
    /// <summary>An image whose first vertex takes the inverse of its colour: its mesh is not one colour.</summary>
    private sealed class InvertedCornerImage : Image
    {
        /// <summary>
        /// The base mesh has to exist before its corner can be changed, and an empty one has no
        /// corner. For blue (0, 0, 255) the first vertex becomes (255, 255, 0) with the same alpha,
        /// so writing one colour over all the vertices would give a different mesh.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh)
        {
            base.OnPopulateMesh(vh);
            if (vh.CurrentVertCount == 0) return;
            var v = new UIVertex();
            vh.PopulateUIVertex(ref v, 0);
            v.color = new Color32((byte)(255 - v.color.r), (byte)(255 - v.color.g), (byte)(255 - v.color.b), v.color.a);
            vh.SetUIVertex(v, 0);
        }
    }

    private sealed class Scene : IDisposable
    {
        public readonly UiPixels Ui = new(64, 64);
        public readonly Texture2D Atlas = UiPixels.Checker(Color.White, Color.Red, 8);
        /// <summary>
        /// Two sprites cut from different parts of one atlas, so swapping them changes texture
        /// coordinates but not the texture.
        /// </summary>
        public Sprite SpriteA = null!, SpriteB = null!;
        public Graphic Graphic = null!;

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// The graphic is left without a first frame; the tests step when they need one. A kind without
    /// a case here leaves Graphic null.
    /// </summary>
    private static Scene NewScene(string kind)
    {
        var s = new Scene();
        s.SpriteA = Sprite.Create(s.Atlas, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        s.SpriteB = Sprite.Create(s.Atlas, new Rect(4, 4, 4, 4), new Vector2(0.5f, 0.5f));
        switch (kind)
        {
            case "image":
            case "filled":
                var img = s.Ui.Add<Image>(null!, 2, 2, 20, 10);
                img.Sprite = s.SpriteA;
                if (kind == "filled") { img.Type = ImageType.Filled; img.FillAmount = 0.5f; }
                s.Graphic = img;
                break;
            case "plain image":
                s.Graphic = s.Ui.Add<Image>(null!, 2, 2, 20, 10);
                break;
            case "inverted corner":
                var inv = s.Ui.Add<InvertedCornerImage>(null!, 2, 2, 20, 10);
                inv.Sprite = s.SpriteA;
                s.Graphic = inv;
                break;
            case "text":
            case "tagged text":
                var t = s.Ui.Add<Text>(null!, 2, 2, 60, 30);
                t.FontSize = 10;
                // The tag gives the first two letters their own green, so the text's colour does
                // not apply to all of its vertices.
                t.Content = kind == "text" ? "Item 12" : "<color=#00ff00>It</color>em 12";
                s.Graphic = t;
                break;
        }
        return s;
    }

    /// <summary>The vertices and indices the last frame drew (the scene's one graphic).</summary>
    private static (List<UIVertex> Vertices, List<int> Indices) Drawn(Scene s)
    {
        var vertices = new List<UIVertex>();
        var indices = new List<int>();
        foreach (var call in s.Ui.Engine.Renderer.LastFrame)
        {
            // Draw calls without a mesh add nothing to the comparison.
            if (call.Mesh is not { } m) continue;
            // Indices are relative to their own mesh, so they are shifted by the vertices gathered
            // before it: after a mesh of 4, index 0 becomes 4. That is why they are added ahead of
            // this mesh's vertices.
            foreach (int i in m.Indices) indices.Add(vertices.Count + i);
            foreach (UIVertex v in m.Vertices) vertices.Add(v);
        }
        return (vertices, indices);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the test data names a change and this table holds
    /// the action. Some actions cast the graphic to Image or Text and throw if paired with another
    /// kind.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> s_changes = new()
    {
        ["nothing"] = _ => { },
        ["sprite"] = s => ((Image)s.Graphic).Sprite = s.SpriteB,
        ["rect size"] = s => s.Graphic.RectTransform.SizeDelta = new Vector2(30, 12),
        ["texture size"] = s => s.Atlas.Reinitialize(16, 16),
        ["texture destroyed"] = s => EngineObject.DestroyImmediate(s.Atlas),
        ["fill amount"] = s => ((Image)s.Graphic).FillAmount = 0.25f,
        ["renderer's mesh set"] = s =>
        {
            // Puts a quad into the renderer that the graphic did not build, so the renderer's last
            // mesh is no longer the graphic's own.
            var vh = new VertexHelper();
            vh.AddUIVertexQuad(new[] { UIVertex.SimpleVert, UIVertex.SimpleVert, UIVertex.SimpleVert, UIVertex.SimpleVert });
            var mesh = new Mesh();
            vh.FillMesh(mesh);
            s.Graphic.CanvasRenderer.SetMesh(mesh);
        },
        ["renderer cleared"] = s => s.Graphic.CanvasRenderer.Clear(),
        ["shadow added"] = s => s.Graphic.SceneObject.AddComponent<Shadow>(),
        ["disabled and enabled"] = s => { s.Graphic.Enabled = false; s.Graphic.Enabled = true; },
        ["content"] = s => ((Text)s.Graphic).Content = "Item 13",
        ["font size"] = s => ((Text)s.Graphic).FontSize = 12,
        ["canvas scale"] = s => s.Ui.Canvas.ScaleFactor = 2f,
        ["generator used elsewhere"] = s =>
        {
            var t = (Text)s.Graphic;
            // Leaves the text's generator holding the vertices of other words, which must not end
            // up in the drawn mesh.
            t.CachedTextGenerator.Populate("other words", t.GetGenerationSettings(new Vector2(10, 10)));
        },
        ["generator read in the next colour"] = s =>
        {
            var t = (Text)s.Graphic;
            TextGenerationSettings settings = t.GetGenerationSettings(t.RectTransform.Rect.Size);
            // Blue is the colour the test sets next, so the generator already holds vertices for
            // it, and they have been read, before the graphic itself is rebuilt.
            settings.color = Color.Blue;
            t.CachedTextGenerator.Populate(t.Content, settings);
            _ = t.CachedTextGenerator.Verts;
        },
    };

    [Theory]
    [InlineData("image", "nothing")]
    [InlineData("image", "sprite")]
    [InlineData("image", "rect size")]
    [InlineData("image", "texture size")]
    [InlineData("image", "texture destroyed")]
    [InlineData("image", "renderer's mesh set")]
    [InlineData("image", "renderer cleared")]
    [InlineData("image", "shadow added")]
    [InlineData("image", "disabled and enabled")]
    [InlineData("plain image", "nothing")]
    [InlineData("plain image", "rect size")]
    [InlineData("filled", "fill amount")]
    [InlineData("inverted corner", "nothing")]
    [InlineData("text", "nothing")]
    [InlineData("text", "rect size")]
    [InlineData("text", "content")]
    [InlineData("text", "font size")]
    [InlineData("text", "canvas scale")]
    [InlineData("tagged text", "canvas scale")]
    [InlineData("text", "renderer's mesh set")]
    [InlineData("text", "shadow added")]
    [InlineData("text", "generator used elsewhere")]
    [InlineData("text", "generator read in the next colour")]
    [InlineData("tagged text", "nothing")]
    public void A_colour_change_gives_the_mesh_of_a_full_rebuild(string kind, string change)
    {
        // The other change before the colour change, after it in the same frame, and a frame ahead of it.
        for (int when = 0; when < 3; when++)
        {
            using Scene s = NewScene(kind);
            // The first frame builds the mesh that a later colour change could reuse.
            s.Ui.Step();
            if (when == 2)
            {
                // The change gets a frame to itself here, so the colour is changed on a mesh that
                // already reflects it.
                s_changes[change](s);
                s.Ui.Step();
            }
            if (when == 0) s_changes[change](s);
            s.Graphic.Color = Color.Blue;
            if (when == 1) s_changes[change](s);
            s.Ui.Step();
            // Drawn copies into new lists, so this result survives the next frame.
            var recoloured = Drawn(s);
            // Nothing but the dirty mark changes between the two frames, so the second mesh serves
            // as the reference for the same state.
            s.Graphic.SetVerticesDirty();
            s.Ui.Step();
            var rebuilt = Drawn(s);
            Assert.True(rebuilt.Vertices.SequenceEqual(recoloured.Vertices), $"vertices differ, change {when}");
            Assert.Equal(rebuilt.Indices, recoloured.Indices);
            // Two empty meshes would be equal as well, so the reference must have vertices.
            Assert.NotEmpty(rebuilt.Vertices);
        }
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    [InlineData("tagged text")]
    public void A_colour_changed_and_set_back_in_one_frame_keeps_the_mesh(string kind)
    {
        using Scene s = NewScene(kind);
        // Set before the first frame, so the mesh kept for comparison is already blue.
        s.Graphic.Color = Color.Blue;
        s.Ui.Step();
        var before = Drawn(s);
        // Red is never drawn. The colour ends where the last mesh has it, and neither a trace of
        // red nor a changed mesh may result.
        s.Graphic.Color = Color.Red;
        s.Graphic.Color = Color.Blue;
        s.Ui.Step();
        var after = Drawn(s);
        Assert.True(before.Vertices.SequenceEqual(after.Vertices));
        Assert.Equal(before.Indices, after.Indices);
    }

    [Theory]
    [InlineData("image")]
    [InlineData("text")]
    public void Colours_changed_frame_after_frame_end_in_the_last_one(string kind)
    {
        using Scene s = NewScene(kind);
        s.Ui.Step();
        // Blue comes twice with another colour between, and one colour is half transparent, so
        // alpha has to follow too.
        Color[] colours = { Color.Blue, new(0.5f, 0.25f, 1f, 0.5f), Color.Blue, Color.White };
        foreach (Color c in colours)
        {
            // Passing through red makes two changes in a frame, of which only the last may show.
            s.Graphic.Color = Color.Red;
            s.Graphic.Color = c;
            s.Ui.Step();
            // Vertices store colours as bytes, so the expected value is converted before
            // comparing.
            Color32 expected = c;
            var drawn = Drawn(s).Vertices;
            Assert.NotEmpty(drawn);
            Assert.All(drawn, v => Assert.Equal(expected, v.color));
        }
    }
}
