/*
 * Compares state switching by a StateRoot with the same blend written directly to the components.
 * Setup makes 20 panels and registers five elements for each through Add, every element holding
 * data for states a and b. Both benchmarks flip _next, so successive calls run in opposite
 * directions, and both pay for the same engine steps and timer updates. SmoothSwitch only sets
 * CurrentState and lets the frames run, while ByHand computes each value itself.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Kp.UI.State;
using Platform.Headless;
using XTools;

namespace Bench;

/// <summary>
/// A state root of 100 elements (colour, alpha, position, scale and canvas-group alpha of 20 panels) switched with
/// smoothing on and run to its end (0.15 s at 60 frames per second: 10 frames), against the same 10 frames
/// writing the same blended values by hand.
/// </summary>
[MemoryDiagnoser]
public class SmoothStateSwitchBench
{
    private const int Panels = 20;
    private const int Frames = 10;
    private HeadlessEngine _engine;
    private StateRoot _root;
    private Image[] _images;
    private CanvasGroup[] _groups;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        // The timer manager is a static instance apart from the engine, and both benchmarks use it
        // without a null check, so it must exist before they run.
        if (TimerMgrObj.Instance == null) TimerMgrObj.CreateInstance();
        _images = new Image[Panels];
        _groups = new CanvasGroup[Panels];
        _root = new SceneObject("root").AddComponent<StateRoot>();
        _root.isSetStart = false;
        _root.States = new[] { new StateConfig { Name = "a" }, new StateConfig { Name = "b" } };
        _root.elements = new List<Element>();
        for (int i = 0; i < Panels; i++)
        {
            var image = _images[i] = new SceneObject("i" + i).AddComponent<Image>();
            var group = _groups[i] = image.SceneObject.AddComponent<CanvasGroup>();
            // Alpha is 255 in both states here; the UAlpha element on the same image moves it.
            // ByHand covers the two elements with one Color write.
            Add(Kp.UI.State.Type.UColor, image, a => a.color32 = new Color32(255, 255, 255, 255), b => b.color32 = new Color32(255, 0, 0, 255));
            Add(Kp.UI.State.Type.UAlpha, image, a => a.vector3.x = 1f, b => b.vector3.x = 0.5f);
            Add(Kp.UI.State.Type.Pos, image.Transform, a => a.vector3 = Vector3.Zero, b => b.vector3 = new Vector3(10, 20, 0));
            Add(Kp.UI.State.Type.Scale, image.Transform, a => a.vector3 = Vector3.One, b => b.vector3 = new Vector3(2, 2, 1));
            Add(Kp.UI.State.Type.CanvasGroup, group, a => a.vector3.x = 1f, b => b.vector3.x = 0f);
        }
        // Ten frames of 1/60 s make about 0.167 s, just over the 0.15 s smoothTime.
        _engine.FrameTime = 1.0 / 60.0;
    }

    /// <summary>
    /// Needs _root.elements to be set. The callbacks fill in only the field their kind uses, and
    /// the data order (a, then b) matches the order of States.
    /// </summary>
    private void Add(Kp.UI.State.Type kind, EngineObject target, Action<ElementStateData> a, Action<ElementStateData> b)
    {
        var ea = new ElementStateData { isSmooth = true, smoothTime = 0.15f };
        var eb = new ElementStateData { isSmooth = true, smoothTime = 0.15f };
        a(ea);
        b(eb);
        _root.elements.Add(new Element { type = kind, target = target, stateData = new[] { ea, eb } });
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        _next ^= 1;
        bool toB = _next == 1;
        for (int f = 1; f <= Frames; f++)
        {
            _engine.Step();
            TimerMgrObj.Instance.Update();
            // k is the share of state b. At f = 3 it is 0.3 towards b, giving alpha 0.85, position
            // (3, 6, 0) and scale 1.3; on the way back it is 0.7. The last frame lands exactly on
            // 1 or 0.
            float t = (float)f / Frames, k = toB ? t : 1f - t;
            for (int i = 0; i < Panels; i++)
            {
                var image = _images[i];
                image.Color = new Color(1f, 1f - k, 1f - k, 1f - 0.5f * k);
                image.Transform.LocalPosition = new Vector3(10 * k, 20 * k, 0);
                image.Transform.LocalScale = new Vector3(1 + k, 1 + k, 1);
                _groups[i].Alpha = 1f - k;
            }
        }
    }

    [Benchmark]
    public void SmoothSwitch()
    {
        // Starting from 0, the first call selects state 1 (b) and the next one state 0, so each
        // call asks for a real change.
        _next ^= 1;
        _root.CurrentState = _next;
        for (int f = 0; f < Frames; f++)
        {
            _engine.Step();
            TimerMgrObj.Instance.Update();
        }
    }
}
