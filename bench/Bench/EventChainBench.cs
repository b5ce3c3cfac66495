/*
 * Compares two ways of delivering a click, each once straight to the receiver and once from a leaf
 * below it. Setup builds the objects and adds two handlers to the static click chain, which the
 * two chain benchmarks go through and the engine benchmarks do not. The benchmarks share one event
 * object, so creating event data is not part of the figures.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.EventSystems;
using Platform.Headless;
using EventHandler = Kp.UI.EventHandler;

namespace Bench;

/// <summary>
/// Pointer-click events to 1,000 receivers (each under two parents): through the handler chain with a before- and
/// an after-handler, by single target and up the hierarchy from a leaf, against the engine's own delivery to the
/// same receivers (the anchor). Times and bytes are per event.
/// </summary>
[MemoryDiagnoser]
public class EventChainBench
{
    private const int Receivers = 1000;
    private HeadlessEngine _engine;
    private SceneObject[] _targets;
    private SceneObject[] _leaves;
    private PointerEventData _data;
    /// <summary>
    /// What Add and AddEnd returned, kept because Remove needs it to take the handlers out again.
    /// </summary>
    private int _before, _after;
    private long _seen;

    private sealed class Receiver : Behaviour, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new HeadlessEngine();
        _targets = new SceneObject[Receivers];
        _leaves = new SceneObject[Receivers];
        for (int i = 0; i < Receivers; i++)
        {
            var target = new SceneObject("r" + i);
            target.AddComponent<Receiver>();
            // The receiver is at the top, with the middle object and then the leaf below it, so a
            // hierarchy call from the leaf climbs two levels to find a handler.
            var middle = new SceneObject("m" + i, target.Transform);
            _leaves[i] = new SceneObject("leaf" + i, middle.Transform);
            _targets[i] = target;
        }
        _data = new PointerEventData(null);
        _before = EventHandler.pointerClickHandler.Add((go, e) => { _seen++; return true; }, 10);
        _after = EventHandler.pointerClickHandler.AddEnd((go, e) => { _seen++; return true; }, 0);
        // One frame runs before measuring, so that the new components' first-frame work stays out
        // of the figures.
        _engine.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The chain is static and outlives this object; handlers left in it would keep the object
        // alive and run for later clicks.
        EventHandler.pointerClickHandler.Remove(_before);
        EventHandler.pointerClickHandler.Remove(_after);
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Receivers)]
    public void EngineDelivery()
    {
        for (int i = 0; i < Receivers; i++) ExecuteEvents.Execute(_targets[i], _data, ExecuteEvents.PointerClickHandler);
    }

    [Benchmark(OperationsPerInvoke = Receivers)]
    public void ThroughTheChain()
    {
        for (int i = 0; i < Receivers; i++) EventHandler.Execute(_targets[i], _data, EventHandler.pointerClickHandler);
    }

    [Benchmark(OperationsPerInvoke = Receivers)]
    public void EngineHierarchyFromLeaf()
    {
        for (int i = 0; i < Receivers; i++) ExecuteEvents.ExecuteHierarchy(_leaves[i], _data, ExecuteEvents.PointerClickHandler);
    }

    [Benchmark(OperationsPerInvoke = Receivers)]
    public void ChainHierarchyFromLeaf()
    {
        for (int i = 0; i < Receivers; i++) EventHandler.ExecuteHierarchy(_leaves[i], _data, EventHandler.pointerClickHandler);
    }
}
