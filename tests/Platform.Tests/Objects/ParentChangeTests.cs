/*
 * Drives SetParent on small trees and compares the hook calls, written by recorders to a shared
 * list, with an exact sequence. ParentRecorder logs the hook that follows a move and can run an
 * extra action; BeforeRecorder adds the one that precedes it. The log is cleared after setup,
 * because adding components writes entries of its own.
 */
using Engine;
using Platform.Headless;
using Platform.Tests.Infrastructure;

namespace Platform.Tests.Objects;

/// <summary>The parent-changed hook: who hears it, in which order, and what a move that changes nothing does.</summary>
public sealed class ParentChangeTests
{
    private class ParentRecorder : Recorder
    {
        public Action<ParentRecorder> OnParent;

        /// <summary>
        /// Logs before running the action, so the entry is there even when the action throws.
        /// </summary>
        protected override void OnTransformParentChanged()
        {
            Log.Add(Tag + ".parent");
            OnParent?.Invoke(this);
        }
    }

    // Also hears the hook before the move, while the old parent is still in place.
    private sealed class BeforeRecorder : ParentRecorder
    {
        /// <summary>
        /// Writes the name of the object's own parent, which shows that the move has not happened
        /// yet. For descendants that parent does not change.
        /// </summary>
        protected override void OnBeforeTransformParentChanged() => Log.Add(Tag + ".before " + Transform.Parent?.Name);
    }

    private static ParentRecorder Add(SceneObject so, string tag, List<string> log) => Recorder.Add<ParentRecorder>(so, tag, log);

    [Fact]
    public void MovedObjectAndItsDescendantsHearItOnceTheNewParentDoesNot()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var moved = new SceneObject("moved", a.Transform);
        var child = new SceneObject("child", moved.Transform);
        Recorder.Add<BeforeRecorder>(b, "B", log);
        Recorder.Add<BeforeRecorder>(moved, "M", log);
        Recorder.Add<BeforeRecorder>(child, "C", log);
        var idle = Recorder.Add<BeforeRecorder>(child, "D", log);
        // A disabled behaviour on an active object still hears both hooks, as the D entries show.
        idle.Enabled = false;
        log.Clear();

        moved.Transform.SetParent(b.Transform, false);
        Assert.Equal(new[] { "M.before a", "C.before moved", "D.before moved", "M.parent", "C.parent", "D.parent" }, log);

        log.Clear();
        // The parent is already b, so neither hook runs, whatever the second argument is.
        moved.Transform.SetParent(b.Transform, true);
        Assert.Empty(log);
        moved.Transform.SetParent(null);
        Assert.Equal(new[] { "M.before b", "C.before moved", "D.before moved", "M.parent", "C.parent", "D.parent" }, log);
    }

    [Fact]
    public void ActivationChangesComeFirstAndInactiveObjectsHearNothing()
    {
        using var engine = new HeadlessEngine();
        var log = new List<string>();
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var shown = new SceneObject("shown");
        var moved = new SceneObject("moved", hidden.Transform);
        Add(moved, "M", log);
        Assert.Empty(log);

        // Moving under an active parent activates the object first, so the created and enabled
        // hooks come before the parent hook.
        moved.Transform.SetParent(shown.Transform, false);
        Assert.Equal(new[] { "M.created", "M.enabled", "M.parent" }, log);

        log.Clear();
        // The object is already inactive when the parent hook would be due, so only the disabling
        // is heard.
        moved.Transform.SetParent(hidden.Transform, false);
        Assert.Equal(new[] { "M.disabled" }, log);
    }

    [Fact]
    public void AThrowingHookIsLoggedAndAHookThatMovesAgainDoesNotDisturbTheWalk()
    {
        using var engine = new HeadlessEngine();
        using var capture = new LogCapture();
        var log = new List<string>();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var moved = new SceneObject("moved");
        var child = new SceneObject("child", moved.Transform);
        Add(moved, "M", log).OnParent = _ => throw new InvalidOperationException("boom");
        // Moves the child again from inside the hook. C therefore logs twice, once for the outer
        // move and once for its own, and the outer walk adds no third entry. The action clears
        // itself first, so the nested call only logs.
        Add(child, "C", log).OnParent = r =>
        {
            r.OnParent = null;
            r.Transform.SetParent(b.Transform, false);
        };
        log.Clear();

        moved.Transform.SetParent(a.Transform, false);
        Assert.Equal(new[] { "M.parent", "C.parent", "C.parent" }, log);
        Assert.Contains(capture.OfType(LogType.Exception), m => m.Condition.Contains("boom"));
        Assert.Same(b.Transform, child.Transform.Parent);
    }
}
