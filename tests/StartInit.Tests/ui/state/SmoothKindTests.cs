/*
 * Runs the smoothed kinds through one scenario: a switch at once to 50, a smooth switch to 150
 * over one second, and the same switch with smoothing off. Each row of Cases supplies a Write that
 * puts a plain number into the entry field its kind uses, and a Read that turns the target's
 * property back into that number. The single theory can therefore expect the same figures for
 * colours, sizes, positions and angles.
 */
using Engine;
using Kp.UI.State;
using Kind = Kp.UI.State.Type;

namespace StartInit.Tests.UI.State;

/// <summary>Every smoothed kind, switched at once and then smoothly, read as one number on a stepped clock.</summary>
public class SmoothKindTests
{
    /// <summary>
    /// Write and Read must be inverse scalings of each other, or the shared figures 50, 100 and 150
    /// would not hold for the row.
    /// </summary>
    public sealed record Case(Kind Kind, Func<EngineObject> Target, Action<ElementStateData, float> Write, Func<EngineObject, float> Read)
    {
        public override string ToString() => Kind.ToString();
    }

    static Image NewImage() => new SceneObject("img").AddComponent<Image>();

    static RectTransform Rect()
    {
        var parent = new SceneObject("parent").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 300);
        return new SceneObject("child", parent).AddComponent<RectTransform>();
    }

    // Colours go through bytes: values are multiples of 1/255 chosen so that the half-way blend is exact.
    static void Red(ElementStateData e, float v) => e.color32 = new Color32((byte)v, 0, 0, 255);

    /// <summary>
    /// Alpha rows divide by 255 on writing and multiply on reading. Rotate uses a quarter: 50 and
    /// 150 become 12.5 and 37.5 degrees. Kinds with several components keep the others equal in
    /// both entries, so just the measured one moves.
    /// </summary>
    public static TheoryData<Case> Cases => new()
    {
        new(Kind.UOutlineColor, () => NewImage().SceneObject.AddComponent<Outline>(), Red, t => ((Outline)t).EffectColor.r * 255f),
        new(Kind.UOutlineExColor, () => NewImage().SceneObject.AddComponent<Kp.UI.OutlineEx>(), Red, t => ((Kp.UI.OutlineEx)t).outlineColor.r * 255f),
        new(Kind.UAlpha, NewImage, (e, v) => e.vector3.x = v / 255f, t => ((Graphic)t).Color.a * 255f),
        new(Kind.UWidth, Rect, (e, v) => e.vector3.x = v, t => ((RectTransform)t).Rect.width),
        new(Kind.UHeight, Rect, (e, v) => e.vector3.x = v, t => ((RectTransform)t).Rect.height),
        new(Kind.UColor, NewImage, Red, t => ((Graphic)t).Color.r * 255f),
        new(Kind.UGreyColor, () => NewImage().SceneObject.AddComponent<Kp.UI.GreyColor>(), Red, t => ((Kp.UI.GreyColor)t)._Color.r * 255f),
        new(Kind.CanvasGroup, () => new SceneObject("g").AddComponent<CanvasGroup>(), (e, v) => e.vector3.x = v / 255f, t => ((CanvasGroup)t).Alpha * 255f),
        new(Kind.Pos, () => new SceneObject("p").Transform, (e, v) => e.vector3 = new Vector3(v, 1, 2), t => ((Transform)t).LocalPosition.x),
        new(Kind.PosY, () => new SceneObject("p").Transform, (e, v) => e.vector3.x = v, t => ((Transform)t).LocalPosition.y),
        new(Kind.AnchoredPos, Rect, (e, v) => e.vector3 = new Vector3(v, 3, 0), t => ((RectTransform)t).AnchoredPosition.x),
        new(Kind.Rect, Rect, (e, v) => e.vector4 = new Vector4(v, 1, 2, 3), t => ((RectTransform)t).OffsetMin.x),
        new(Kind.AnchoredPosY, Rect, (e, v) => e.vector3.x = v, t => ((RectTransform)t).AnchoredPosition.y),
        new(Kind.Rotate, () => new SceneObject("r").Transform, (e, v) => e.vector3 = new Vector3(0, 0, v / 4f), t => ((Transform)t).LocalEulerAngles.z * 4f),
        new(Kind.Scale, () => new SceneObject("s").Transform, (e, v) => e.vector3 = new Vector3(v, 1, 1), t => ((Transform)t).LocalScale.x),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSmoothKindWritesAtOnceOrBlendsOverItsTime(Case c)
    {
        using var w = new StateWorld();
        // Four steps make up the one second of smoothTime, so two steps land exactly half-way, at
        // 100.
        w.Engine.FrameTime = 0.25;
        var target = c.Target();
        var root = w.Root("from", "to");
        var from = new ElementStateData();
        var to = new ElementStateData { isSmooth = true, smoothTime = 1f };
        c.Write(from, 50);
        c.Write(to, 150);
        root.elements.Add(StateWorld.Make(c.Kind, target, from, to));

        root.SetCurrentState(0, true);
        Assert.Equal(50f, c.Read(target), 2);

        // A smooth switch writes nothing by itself; the target still reads 50 until the clock is
        // stepped.
        root.SetCurrentState(1, true);
        Assert.Equal(50f, c.Read(target), 2);
        w.Step(2);
        Assert.Equal(100f, c.Read(target), 0);
        w.Step(2);
        Assert.Equal(150f, c.Read(target), 2);

        // Smoothing off on the root: the same entry writes at once.
        root.SetCurrentState(0, true);
        // The target was put back to 50 just before, so reading 150 without a step shows that the
        // root's setting overrides the entry's isSmooth.
        root.isSmooth_ = false;
        root.SetCurrentState(1, true);
        Assert.Equal(150f, c.Read(target), 2);
        Assert.Empty(w.Log.Errors);
    }
}
