/*
 * Checks how DTATask repeats a failed attempt: straight away without an error handler, or after
 * isRun is set when there is one. The tests pass a factory that builds an Attempt, move the
 * routine from Begin by hand and compare the attempts made, the progress and the result.
 */
using Tarn;

namespace StartInit.Tests.Launcher.Update;

public class TryAgainTaskTests
{
    sealed class Attempt : ASyncOperation
    {
        public void Fail(string e) => error_message(e);
        public void Succeed() => isDone = true;
        public void Progress(float p) => progress = p;
    }

    [Fact]
    public void WithoutAnErrorHandlerTheNextAttemptStartsInTheSameStep()
    {
        var made = new List<Attempt>();
        var task = new DTATask(() =>
        {
            var a = new Attempt();
            // Counts the earlier attempts: with 0 and 1 it fails, with 2 it succeeds, so three are
            // made within one MoveNext.
            if (made.Count < 2) a.Fail("no");
            else a.Succeed();
            made.Add(a);
            return a;
        }, _ => { }, null);
        var routine = task.Begin();
        Assert.False(routine.MoveNext());
        Assert.Equal(3, made.Count);
        Assert.True(task.isDone);
        Assert.Null(task.error);
    }

    [Fact]
    public void AnErrorHandlerHoldsTheNextAttemptUntilIsRunAndProgressFollowsTheAttempt()
    {
        var made = new List<Attempt>();
        DTATask failed = null;
        int updates = 0;
        var task = new DTATask(() => { var a = new Attempt(); made.Add(a); return a; }, _ => updates++, t => failed = t);
        var routine = task.Begin();

        Assert.True(routine.MoveNext());
        made[0].Progress(0.4f);
        Assert.True(routine.MoveNext());
        Assert.Equal(0.4f, task.progress);
        made[0].Fail("x");
        Assert.True(routine.MoveNext());
        Assert.Same(task, failed);
        // The handler has not set isRun, so another step must not make a second attempt.
        Assert.True(routine.MoveNext());
        Assert.Single(made);

        task.isRun = true;
        Assert.True(routine.MoveNext());
        Assert.Equal(2, made.Count);
        Assert.Equal(0f, task.progress);
        Assert.Same(made[1], task.Current);
        made[1].Succeed();
        Assert.False(routine.MoveNext());
        Assert.True(task.isDone);
        // Six steps were taken, but updates were reported three times.
        Assert.Equal(3, updates);
    }
}
