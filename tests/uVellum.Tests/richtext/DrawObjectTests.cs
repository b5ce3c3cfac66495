/*
 * Exercises the draw objects behind rich text, first directly through DrawFactory and the effect
 * classes, then through a SymbolText on a 200 x 60 headless screen. Direct tests pass the elapsed
 * seconds in or advance the engine's clock by hand; component tests set the text, step the engine,
 * and inspect UsedDraws or count pixels. The factory's pools and its total are static, so tests
 * that count clear the pool first or compare with a total taken earlier.
 */
using Engine;
using Platform.Headless;
using QON;

namespace uVellum.Tests.richtext;

/// <summary>Draw objects: pooling, effects on the stepped clock, growing lines, cartoons, and the component using them.</summary>
public sealed class DrawObjectTests : IDisposable
{
    private readonly RichTextFixture _fx = new();
    private readonly HeadlessEngine _engine = new(200, 60);
    private readonly SceneObject _parent;
    private readonly SymbolText _text;

    public DrawObjectTests()
    {
        _text = RichTextFixture.OnCanvas(200, 60, 24);
        _parent = _text.SceneObject;
    }

    public void Dispose()
    {
        _engine.Dispose();
        _fx.Dispose();
    }

    private static Sprite Picture(Color32 colour)
    {
        var px = new Color32[16 * 16];
        Array.Fill(px, colour);
        return Sprite.Create(new Texture2D(16, 16, px), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Scans the whole screen; the bounds repeat the size given to the HeadlessEngine above and
    /// must change with it.
    /// </summary>
    private int Count(Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = 0; y < 60; y++)
            for (int x = 0; x < 200; x++)
                if (match(_engine.Renderer.GetPixel(x, y))) n++;
        return n;
    }

    [Fact]
    public void Freeing_twelve_keeps_eleven_idle_and_destroys_the_twelfth()
    {
        // The pool is static, and draws left idle by other tests would make it reach its limit
        // earlier.
        DrawFactory.Pool<AlphaDraw>.EmptyList.Clear();
        var draws = Enumerable.Range(0, 12).Select(_ => DrawFactory.Create(_parent, DrawType.Alpha)).ToList();
        Assert.All(draws, d => Assert.IsType<AlphaDraw>(d));
        draws.ForEach(DrawFactory.Free);
        _engine.Step();
        Assert.Equal(11, DrawFactory.Pool<AlphaDraw>.EmptyList.Count);
        // Draws are freed in list order, so the one at index 11 finds eleven idle already. The
        // check follows a step, which allows for destruction deferred to the end of the frame.
        Assert.False(EngineObject.IsAlive(((AlphaDraw)draws[11]).SceneObject));
        int total = DrawFactory.s_total;
        Draw again = DrawFactory.Create(_parent, DrawType.Alpha);
        // The pool hands out the draw freed last among those it kept, index 10. An unchanged
        // s_total shows that none was created, and the key is back at 0.
        Assert.Same(draws[10], again);
        Assert.Equal(total, DrawFactory.s_total);
        Assert.Equal(0, again.key);
    }

    [Fact]
    public void Blinking_steps_by_a_twentieth_every_fiftieth_of_a_second_and_holds_at_full()
    {
        var draw = (AlphaDraw)DrawFactory.Create(_parent, DrawType.Alpha);
        var effect = new AlphaEffect();
        effect.UpdateEffect(draw, 0);
        Assert.Equal(1f, effect.alpha);
        // On a fresh effect nothing has changed after 0.04 seconds; by 0.06 a single step has
        // taken alpha from 1 to 0.95.
        _engine.Clock.Advance(0.04);
        effect.UpdateEffect(draw, 0);
        Assert.Equal(1f, effect.alpha);
        _engine.Clock.Advance(0.02);
        effect.UpdateEffect(draw, 0);
        Assert.Equal(0.95f, effect.alpha, 4);
        Assert.Equal(0.95f, draw.canvasRenderer.GetAlpha(), 4);
        // One step up from 0.97 would be 1.02: alpha is cut to 1 and the direction turns to
        // fading.
        effect.alpha = 0.97f;
        effect.isFoward = true;
        _engine.Clock.Advance(0.06);
        effect.UpdateEffect(draw, 0);
        Assert.Equal(1f, effect.alpha);
        Assert.False(effect.isFoward);
        // Full alpha is held for a while: it is still 1 after 0.45 seconds, and the first step
        // down has come by 0.55.
        _engine.Clock.Advance(0.45);
        effect.UpdateEffect(draw, 0);
        Assert.Equal(1f, effect.alpha);
        _engine.Clock.Advance(0.1);
        effect.UpdateEffect(draw, 0);
        Assert.Equal(0.95f, effect.alpha, 4);
        DrawFactory.Free(draw);
    }

    /// <summary>
    /// Without bounds of its own an OffsetEffect runs from -5 to 5 on both axes, so the factor 0.5
    /// lands on zero.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, -5f)]
    [InlineData(1f, 5f, 5f)]
    [InlineData(0.5f, 0f, 0f)]
    public void An_offset_spans_its_bounds(float value, float x, float y)
    {
        var effect = new OffsetEffect();
        effect.UpdateOffset(value, false);
        Assert.Equal(new Vector2(x, y), effect.offset);
    }

    [Fact]
    public void Wobbling_moves_the_draw_and_turns_at_the_end()
    {
        var draw = (OffsetDraw)DrawFactory.Create(_parent, DrawType.Offset);
        // The bounds run from -4 to 4 in x and from -2 to 2 in y. Half a second reaches the centre
        // and a full second the far end, x = 4; any more time leads back.
        draw.Set(new Rect(-4, -2, 8, 4));
        draw.UpdateSelf(0.5f);
        Vector3 p = draw.rectTransform.LocalPosition;
        Assert.Equal(0f, p.x, 3);
        Assert.Equal(0f, p.y, 3);
        draw.UpdateSelf(0.5f);
        Assert.Equal(4f, draw.rectTransform.LocalPosition.x, 3);
        draw.UpdateSelf(0.25f);
        Assert.True(draw.rectTransform.LocalPosition.x < 4f);
        DrawFactory.Free(draw);
    }

    /// <summary>
    /// At 320 units a second, 0.4 seconds draw 128: the whole first line of 100 and 28 of the
    /// second. 0.5 seconds would give 160, but the two lines end at 150.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 128f)]
    [InlineData(0.5f, 150f)]
    public void Lines_grow_along_each_other_at_their_speed(float seconds, float drawn)
    {
        var draw = (OutlineDraw)DrawFactory.Create(_parent, DrawType.Outline);
        draw.AddLine(null, new Vector2(0, 10), 100, 2, Color.White, Vector2.Zero, 320);
        draw.AddLine(null, new Vector2(0, 30), 50, 2, Color.White, Vector2.Zero, 320);
        draw.UpdateSelf(seconds);
        Assert.Equal(drawn, draw.currentWidth, 3);
        DrawFactory.Free(draw);
        // Freeing drops the line data, so a draw reused from the pool does not start with old
        // lines.
        Assert.Null(draw.m_Data);
    }

    [Fact]
    public void A_transparent_line_adds_nothing_and_uses_no_length()
    {
        var data = new DrawLineStruct();
        // If this line used up length, its 40 would swallow the 30 available and the visible line
        // would get nothing. Instead there is one quad, whose vertex 1 lies at x = 30.
        data.lines.Add(new DrawLineStruct.Line { width = 40, height = 2, color = new Color(1, 1, 1, 0.01f) });
        data.lines.Add(new DrawLineStruct.Line { width = 40, height = 2, color = Color.White });
        var vh = new VertexHelper();
        data.Render(30, vh);
        Assert.Equal(4, vh.CurrentVertCount);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 1);
        Assert.Equal(30f, v.position.x);
    }

    [Fact]
    public void A_cartoon_advances_a_frame_per_delay_and_a_long_step_counts_one_second()
    {
        var frames = Enumerable.Range(0, 4).Select(_ => new Cartoon.Frame { sprite = new RichTextFixture.FakeSprite(8, 8), delay = 0.1f }).ToArray();
        var draw = (CartoonDraw)DrawFactory.Create(_parent, DrawType.Cartoon);
        draw.cartoon = new Cartoon { frames = frames };
        draw.UpdateAnim(0.05f);
        Assert.Equal(0, draw.frameIndex);
        // 0.05 + 0.06 is 0.11: one delay of 0.1 is spent on the move to frame 1 and 0.01 is
        // carried over.
        draw.UpdateAnim(0.06f);
        Assert.Equal(1, draw.frameIndex);
        draw.UpdateAnim(5f);
        // 0.01 left plus one second: ten more frames, wrapping over four.
        Assert.Equal((1 + 10) % 4, draw.frameIndex);
        // A zero delay takes nothing off the elapsed time, so this call checks that advancing
        // still comes to an end. No frame is asserted for it.
        frames[0].delay = frames[1].delay = frames[2].delay = frames[3].delay = 0;
        draw.UpdateAnim(0.5f);
        DrawFactory.Free(draw);
        Assert.Equal(-1, draw.frameIndex);
    }

    [Fact]
    public void An_emoticon_is_drawn_from_its_frames_and_animates_on_the_clock()
    {
        // Each frame has one solid colour, so counting pixels tells which one is on screen.
        var red = new RichTextFixture.FakeSprite(20, 20) { Picture = Picture(new Color32(255, 0, 0, 255)) };
        var blue = new RichTextFixture.FakeSprite(20, 20) { Picture = Picture(new Color32(0, 0, 255, 255)) };
        _fx.Cartoons["99"] = new Cartoon
        {
            name = "99", width = 20, height = 20,
            frames = new[] { new Cartoon.Frame { sprite = red, delay = 0.1f }, new Cartoon.Frame { sprite = blue, delay = 0.1f } },
        };
        _text.text = "x#99";
        _engine.Step();
        _engine.Step();
        CartoonDraw draw = Assert.Single(_text.UsedDraws.OfType<CartoonDraw>());
        Assert.Equal(0, draw.frameIndex);
        Assert.True(Count(c => c.r > 200 && c.b < 50) > 100, "first frame drawn");
        _engine.StepSeconds(0.1);
        _engine.Step();
        Assert.Equal(1, draw.frameIndex);
        Assert.True(Count(c => c.b > 200 && c.r < 50) > 100, "second frame drawn");
        // No red may remain: the second frame replaces the first and is not drawn over it.
        Assert.Equal(0, Count(c => c.r > 200 && c.b < 50 && c.g < 50));
    }

    [Fact]
    public void A_late_sprite_is_drawn_once_its_picture_arrives_and_references_are_given_back()
    {
        RichTextFixture.FakeSprite sprite = _fx.Sprites["a"];
        _text.text = "<sprite n=a>";
        _engine.Step();
        // The draw object exists before the picture does; until then it puts no green on the
        // screen.
        Assert.Single(_text.UsedDraws.OfType<ISpriteDraw>());
        Assert.Equal(0, Count(c => c.g > 200 && c.r < 50));
        // The text is left alone here, so the waiting draw has to pick up the picture by itself.
        sprite.Picture = Picture(new Color32(0, 255, 0, 255));
        _engine.Step();
        _engine.Step();
        Assert.True(Count(c => c.g > 200 && c.r < 50) > 100, "sprite drawn after it loaded");
        _text.text = "plain";
        _engine.Step();
        Assert.Empty(_text.UsedDraws.OfType<ISpriteDraw>());
        // Replacing the text must release each reference taken on the sprite, or the count stays
        // above zero.
        Assert.Equal(0, sprite.Refs);
    }

    [Fact]
    public void Redrawing_reuses_pooled_draws_without_growing()
    {
        _text.text = "ab#bblink#b";
        _engine.Step();
        int draws = _text.UsedDraws.Count;
        Assert.True(draws >= 2, "steady and blinking runs draw apart");
        int total = DrawFactory.s_total;
        int children = _text.Transform.ChildCount;
        // The text differs from the previous one on every pass, starting with cd after ab, so each
        // step has a real change to lay out.
        for (int i = 0; i < 20; i++)
        {
            _text.text = i % 2 == 0 ? "cd#bblink#b" : "ab#bblink#b";
            _engine.Step();
        }
        Assert.Equal(total, DrawFactory.s_total);
        Assert.True(_text.Transform.ChildCount <= children + 1);
        Assert.Equal(draws, _text.UsedDraws.Count);
    }

    /// <summary>
    /// The default tween lasts one second. At 1.25 seconds Loop has started over and stands at
    /// 0.25, while PingPong is on its way back at 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(Tweener.Style.Once, 1.5f, 1f, true)]
    [InlineData(Tweener.Style.Loop, 1.25f, 0.25f, false)]
    [InlineData(Tweener.Style.PingPong, 1.25f, 0.75f, false)]
    public void A_linear_tween_ends_loops_or_turns(Tweener.Style style, float seconds, float value, bool finished)
    {
        // Starts outside the range of expected values, so a callback that never runs fails the
        // test.
        float got = -1;
        bool done = false;
        var t = new Tweener { style = style, OnUpdate = (v, f) => { got = v; done = f; } };
        t.Update(seconds);
        Assert.Equal(value, got, 4);
        Assert.Equal(finished, done);
    }

    [Theory]
    [InlineData(Tweener.Method.EaseInOut, 0.5f, 0.5f)]
    [InlineData(Tweener.Method.EaseIn, 1f, 1f)]
    [InlineData(Tweener.Method.BounceOut, 0f, 0f)]
    [InlineData(Tweener.Method.BounceIn, 1f, 1f)]
    public void Easing_keeps_its_ends(Tweener.Method method, float factor, float value)
    {
        float got = -1;
        var t = new Tweener { method = method, OnUpdate = (v, _) => got = v };
        t.Sample(factor, false);
        Assert.Equal(value, got, 2);
    }

    [Fact]
    public void A_run_in_a_second_font_gets_its_own_material_batch_and_draw()
    {
        // Both fonts share the same font data, so the split into batches comes from the Font
        // object and its texture, not from different glyph shapes.
        var second = new Font("Second", Font.Default.Data);
        Tools.s_get_font = n => n == "Second" ? second : null;
        _text.text = "ab#fSecondcd";
        _engine.Step();
        RenderCache cache = _text.renderCache;
        Assert.Equal(2, cache.Count);
        Assert.Equal(new[] { 0, 1 }, new[] { cache[0].subMaterial, cache[1].subMaterial });
        Assert.Equal(2, cache.Materials.Count);
        Assert.Same(second.MainTexture, cache.Materials[1]);
        Assert.Equal(2, _text.UsedDraws.Count);
        Assert.All(_text.UsedDraws, d => Assert.Equal(DrawType.Default, d.type));
        Assert.Same(second.MainTexture, _text.UsedDraws[1].texture);
        Assert.NotSame(_text.UsedDraws[0].texture, _text.UsedDraws[1].texture);
        Assert.True(_text.UsedDraws.All(d => d.canvasRenderer.VertexCount > 0));
    }

    [Fact]
    public void Steady_and_blinking_runs_of_one_font_draw_in_two_objects()
    {
        // The steady runs ab and ef lie on both sides of the blinking cd yet share one default
        // draw, so two draws are expected, not three.
        _text.text = "ab#bcd#b ef";
        _engine.Step();
        Assert.Equal(new[] { DrawType.Default, DrawType.Alpha }, _text.UsedDraws.Select(d => d.type).ToArray());
        Assert.True(_text.UsedDraws.All(d => d.canvasRenderer.VertexCount > 0));
        _text.text = "ab cd";
        _engine.Step();
        Assert.Equal(DrawType.Default, Assert.Single(_text.UsedDraws).type);
    }
}
