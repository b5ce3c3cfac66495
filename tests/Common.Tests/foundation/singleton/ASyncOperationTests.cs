/*
 * Checks the base class ASyncOperation through a small subclass that exposes its protected
 * members. The tests cover the starting state, the end by error, and what a polling thread may
 * rely on once isDone is true.
 */
using Tarn;

namespace Common.Tests.Foundation.Singleton;

public class ASyncOperationTests
{
    private sealed class Op : ASyncOperation
    {
        public int ProgressWrites;

        public override float progress
        {
            get => base.progress;
            protected set { ++ProgressWrites; base.progress = value; }
        }

        public void Fail(string text) => error_message(text);

        public void Step(float p) => progress = p;
    }

    [Fact]
    public void StartsRunningWithZeroProgressSetThroughTheVirtualWrite()
    {
        var op = new Op();
        Assert.False(op.isDone);
        Assert.Null(op.error);
        Assert.Equal(0f, op.progress);
        // One write before any Step call shows that the base constructor sets progress through the
        // virtual setter, so an override runs while the object is still being built.
        Assert.Equal(1, op.ProgressWrites);
    }

    [Fact]
    public void ErrorMessageEndsTheOperationWithThatError()
    {
        var op = new Op();
        op.Fail("disk full");
        Assert.True(op.isDone);
        Assert.Equal("disk full", op.error);
    }

    /// <summary>
    /// Error and progress must be visible to a thread as soon as it sees isDone, so isDone has to
    /// be published last. The rounds repeat because a wrong order would show up only now and then.
    /// </summary>
    [Fact]
    public void APollerOnAnotherThreadSeesTheErrorOnceItSeesDone()
    {
        for (int round = 0; round < 200; ++round)
        {
            var op = new Op();
            var worker = new Thread(() => { op.Step(0.5f); op.Fail("e" + round); });
            worker.Start();
            while (!op.isDone) Thread.SpinWait(10);
            Assert.Equal("e" + round, op.error);
            Assert.Equal(0.5f, op.progress);
            worker.Join();
        }
    }
}
