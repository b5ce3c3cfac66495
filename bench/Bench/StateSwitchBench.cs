/*
 * Compares switching a state root with direct writes of the same values to the same objects. Setup
 * builds two roots, one immediate and one smoothed, over a shared set of ten scene objects and ten
 * images. The benchmarks flip one shared index between 0 and 1 and apply that state, so each call
 * asks for the opposite of the last one. The smoothed variant also has to drive the engine and the
 * timer manager itself, frame by frame.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Kp.UI.State;
using Platform.Headless;
using XTools;

namespace Bench;

/// <summary>
/// A state root of 30 elements (show/hide, position, alpha) switched between two states, against writing the same
/// values by hand; and one smoothed switch of the same root run to its end (0.15 s at 60 frames per second: 10 frames, each with an
/// engine frame).
/// </summary>
[MemoryDiagnoser]
public class StateSwitchBench
{
    private const int Groups = 10;
    private HeadlessEngine _engine;
    private StateRoot _root;
    private StateRoot _smooth;
    private SceneObject[] _objects;
    private Image[] _images;
    /// <summary>
    /// Index of the state applied last: 0 is "a", 1 is "b". It starts at 0, so the first call after
    /// setup goes to "b".
    /// </summary>
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        // The manager is reached through a static instance that the smoothed benchmark
        // dereferences, so it must exist by then; one already present is kept.
        if (TimerMgrObj.Instance == null) TimerMgrObj.CreateInstance();
        _objects = new SceneObject[Groups];
        _images = new Image[Groups];
        _root = Build(false);
        _smooth = Build(true);
    }

    /// <summary>
    /// Makes three elements per group, 30 in all, with stateData in the same order as States.
    /// </summary>
    private StateRoot Build(bool smooth)
    {
        var root = new SceneObject("root").AddComponent<StateRoot>();
        root.isSetStart = false;
        root.States = new[] { new StateConfig { Name = "a" }, new StateConfig { Name = "b" } };
        root.elements = new List<Element>();
        for (int i = 0; i < Groups; i++)
        {
            // The first call creates the objects and the second finds them here, so both roots and
            // the hand-written loop work on the same targets.
            var go = _objects[i] ??= new SceneObject("o" + i);
            var image = _images[i] ??= new SceneObject("i" + i).AddComponent<Image>();
            root.elements.Add(Make(Kp.UI.State.Type.Go, go, new ElementStateData { isEnable = true }, new ElementStateData { isEnable = false }));
            root.elements.Add(Make(Kp.UI.State.Type.Pos, go.Transform,
                new ElementStateData { vector3 = Vector3.Zero, isSmooth = smooth, smoothTime = 0.15f },
                new ElementStateData { vector3 = new Vector3(10, 20, 0), isSmooth = smooth, smoothTime = 0.15f }));
            // Alpha travels in the x component: 1 in "a" and 0.5 in "b", the values ByHand writes.
            root.elements.Add(Make(Kp.UI.State.Type.UAlpha, image,
                new ElementStateData { vector3 = new Vector3(1, 0, 0), isSmooth = smooth, smoothTime = 0.15f },
                new ElementStateData { vector3 = new Vector3(0.5f, 0, 0), isSmooth = smooth, smoothTime = 0.15f }));
        }
        return root;
    }

    private static Element Make(Kp.UI.State.Type kind, EngineObject target, ElementStateData a, ElementStateData b)
        => new Element { type = kind, target = target, stateData = new[] { a, b } };

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        _next ^= 1;
        // Must mirror state "a" in Build; a value changed there has to change here too, or the
        // baseline does different work.
        bool on = _next == 0;
        for (int i = 0; i < Groups; i++)
        {
            _objects[i].SetActive(on);
            _objects[i].Transform.LocalPosition = on ? Vector3.Zero : new Vector3(10, 20, 0);
            // Only alpha differs; the other channels go back as they were read.
            var c = _images[i].Color;
            c.a = on ? 1f : 0.5f;
            _images[i].Color = c;
        }
    }

    [Benchmark]
    public void Switch()
    {
        _next ^= 1;
        _root.CurrentState = _next;
    }

    [Benchmark]
    public void SmoothSwitchRunToEnd()
    {
        _next ^= 1;
        _smooth.CurrentState = _next;
        // At 60 frames a second 0.15 s is 9 frames, so ten passes go one beyond it. A longer
        // smoothTime needs a higher count.
        for (int i = 0; i < 10; i++)
        {
            _engine.Step();
            TimerMgrObj.Instance.Update();
        }
    }
}
