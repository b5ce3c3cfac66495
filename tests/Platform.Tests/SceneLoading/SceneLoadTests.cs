/*
 * Checks that scene loads and unloads are queued and carried out by the next engine step. A scene
 * is registered by name, either as a template to copy or as a function that builds its objects. A
 * normal load replaces the objects that are not kept across loads, while an additive one leaves
 * them and adds a scene. The returned operation carries the outcome, including an error.
 */
#nullable enable

using System.Collections;
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.SceneLoading;

public sealed class SceneLoadTests
{
    private sealed class Ticker : Behaviour
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    private sealed class Waiter : Behaviour { }

    [Fact]
    public void KeptObjectSurvivesAnAsynchronousLoadThatReplacesTheRest()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var level = new Template("Level");
        // The recorder writes its hooks to the log under "E", so the entries show when the copy in
        // the scene is created and destroyed.
        Recorder.Add(new SceneObject("Enemy", level.Root.Transform), "E", log);
        Engine.Scenes.Register("Level1", level);
        Engine.Scenes.Register("Level2", s => new SceneObject("Boss"));

        var kept = new SceneObject("Launcher");
        var ticker = kept.AddComponent<Ticker>();
        EngineObject.KeepAcrossLoads(kept);
        var doomed = new SceneObject("Doomed");

        AsyncOp op = Engine.Scenes.LoadAsync("Level1");
        Assert.False(op.IsDone);
        // The engine object itself serves as the condition: true means that it is not destroyed.
        // The old scene stays whole until the step.
        Assert.True(doomed);
        engine.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.Equal("Level1", Engine.Scenes.ActiveScene.Name);
        Assert.True(doomed == null);
        Assert.True(kept);
        SceneObject? enemy = SceneObject.Find("Level/Enemy");
        Assert.NotNull(enemy);
        Assert.Contains("E.created", log);

        AsyncOp op2 = Engine.Scenes.LoadAsync("Level2");
        engine.Step();
        Assert.True(op2.IsDone);
        Assert.True(enemy == null);
        Assert.Contains("E.destroyed", log);
        Assert.NotNull(SceneObject.Find("Boss"));
        Assert.Same(kept, SceneObject.Find("Launcher"));
        // Taken after both loads, so the next step shows that the kept object still updates, and
        // once per step.
        int before = ticker.Updates;
        engine.Step();
        Assert.Equal(before + 1, ticker.Updates);
        // The template itself never ran a hook and is not part of any scene.
        Assert.Equal(1, log.Count(l => l == "E.created"));
    }

    [Fact]
    public void ARoutineCanWaitForALoad()
    {
        using var engine = new HeadlessEngine();
        Engine.Scenes.Register("Next", s => new SceneObject("Thing"));
        var kept = new SceneObject("Kept");
        // The host must outlive the load it waits for; otherwise the load would destroy it and
        // stop the routine before the last line.
        EngineObject.KeepAcrossLoads(kept);
        var w = kept.AddComponent<Waiter>();
        bool loaded = false;
        IEnumerator Load()
        {
            yield return Engine.Scenes.LoadAsync("Next");
            loaded = SceneObject.Find("Thing") is not null;
        }
        w.StartRoutine(Load());
        // Two steps leave one for the load and one for the routine to resume.
        engine.Step(2);
        Assert.True(loaded);
    }

    [Fact]
    public void UnknownSceneLogsAnErrorAndCompletesWithIt()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var stays = new SceneObject("Stays");
        AsyncOp op = Engine.Scenes.LoadAsync("Nowhere");
        string? seen = null;
        // Added after the call and still in time, because even a failing load completes only in
        // the step.
        op.Completed += o => seen = o.Error;
        engine.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Equal(op.Error, seen);
        Assert.Single(capture.OfType(LogType.Error));
        // A failed load leaves the current scene as it was.
        Assert.True(stays);
    }

    [Fact]
    public void AdditiveLoadAndUnload()
    {
        using var engine = new HeadlessEngine();
        Engine.Scenes.Register("Extra", s => new SceneObject("ExtraThing"));
        var main = new SceneObject("MainThing");
        Engine.Scenes.LoadAsync("Extra", additive: true);
        engine.Step();
        Assert.Equal(2, Engine.Scenes.SceneCount);
        SceneObject? extra = SceneObject.Find("ExtraThing");
        Assert.NotNull(extra);
        Assert.True(main);
        // Unloading by name takes only the objects of that scene and, like a load, waits for the
        // step.
        AsyncOp un = Engine.Scenes.UnloadAsync("Extra");
        engine.Step();
        Assert.True(un.IsDone);
        Assert.True(extra == null);
        Assert.True(main);
        Assert.Equal(1, Engine.Scenes.SceneCount);
    }
}
