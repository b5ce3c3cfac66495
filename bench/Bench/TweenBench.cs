using BenchmarkDotNet.Attributes;
using Engine;
using Platform.Headless;
using UI;

namespace Bench;

/// <summary>
/// One step of 10,000 running float tweens of the engine layer, against a plain loop that computes the same eased
/// values and writes them through the tweens' own setters, so that both reach the same delegates and values in the
/// same memory (<see cref="DirectStores"/> stores them without a setter, to show what the setter call costs); and
/// one step of 10,000 UI scale tweens, each updated as the engine updates it, against a plain loop setting the same
/// local scales on the same objects from the same start and end scales (the tweens' own fields).
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 10_000;
    private HeadlessEngine _engine;
    private float[] _values;
    private float[] _starts;
    private float[] _elapsed;
    private Action<float>[] _setters;
    private SceneObject[] _objects;
    private TweenScale[] _scales;

    [Params("float", "ui")]
    public string Kind { get; set; } = "float";

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        _engine.Step();
        _values = new float[Count];
        _starts = new float[Count];
        _elapsed = new float[Count];
        _setters = new Action<float>[Count];
        if (Kind == "float")
        {
            for (int i = 0; i < Count; i++)
            {
                int k = i;
                _starts[i] = i;
                _values[i] = i;
                Action<float> setter = _setters[i] = v => _values[k] = v;
                Tweens.To(() => _values[k], setter, i + 100, 1e9f).SetEase(Ease.InOutCubic);
            }
            Tweens.Update();
        }
        else
        {
            _objects = new SceneObject[Count];
            _scales = new TweenScale[Count];
            for (int i = 0; i < Count; i++)
            {
                var go = _objects[i] = new SceneObject("t" + i);
                var tw = _scales[i] = go.AddComponent<TweenScale>();
                tw.from = Vector3.One;
                tw.to = new Vector3(2, 2, 2);
                tw.duration = 1e6f;
                tw.method = UITweener.Method.EaseInOut;
            }
            _engine.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainLoop()
    {
        // Each value has its own progress, as each tween has: the eased value is computed per value.
        float dt = Time.DeltaTime;
        if (Kind == "float")
        {
            Action<float>[] setters = _setters;
            for (int i = 0; i < setters.Length; i++)
            {
                float t = Easing.Apply(Ease.InOutCubic, (_elapsed[i] += dt) / 1e9f);
                setters[i](_starts[i] + 100f * t);
            }
            return _values[0];
        }
        return SetScales(dt);
    }

    /// <summary>The float anchor without setters: the same values stored straight into the array (for the UI kind the anchor).</summary>
    [Benchmark]
    public float DirectStores()
    {
        float dt = Time.DeltaTime;
        if (Kind == "float")
        {
            for (int i = 0; i < _values.Length; i++)
            {
                float t = Easing.Apply(Ease.InOutCubic, (_elapsed[i] += dt) / 1e9f);
                _values[i] = _starts[i] + 100f * t;
            }
            return _values[0];
        }
        return SetScales(dt);
    }

    private float SetScales(float dt)
    {
        // Each object has its own start and end scale, read where the tweens keep them: the same data in the same
        // memory as the tweens read.
        TweenScale[] scales = _scales;
        for (int i = 0; i < _objects.Length; i++)
        {
            float f = (_elapsed[i] += dt) / 1e6f;
            float v = f - MathF.Sin(f * MathF.PI * 2f) / (MathF.PI * 2f);
            TweenScale tw = scales[i];
            _objects[i].Transform.LocalScale = tw.from * (1f - v) + tw.to * v;
        }
        return _objects[0].Transform.LocalScale.x;
    }

    [Benchmark]
    public float RunningTweens()
    {
        if (Kind == "float")
        {
            Tweens.Update();
            return _values[0];
        }
        for (int i = 0; i < _scales.Length; i++) _scales[i].UpdateTween();
        return _objects[0].Transform.LocalScale.x;
    }
}
