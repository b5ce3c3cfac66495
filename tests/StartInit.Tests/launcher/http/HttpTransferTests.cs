/*
 * Drives an HttpTransfer directly, without a downloader around it, through Sending, Proceed and
 * the streaming phase to its end state, with a sink that refuses or throws at a chosen call.
 */
using Tarn;

namespace StartInit.Tests.Launcher.Http;

/// <summary>How a transfer ends when its sink stops taking the body: refusal is an abort, a failure stays an error.</summary>
public sealed class HttpTransferTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    [InlineData(true, 3)]
    public void ASinkThatStopsEndsTheTransferWithItsReason(bool throws, int takeBeforeStop)
    {
        using var bed = new HttpTestBed();
        // Six fragments of body leave plenty to send after a stop at the third call, so a sink
        // called once too often shows in the count.
        bed.Server.SetFile("big.bin", HttpTestBed.Content(6 * HttpTransfer.FragmentSize, 4));
        var failure = new IOException("disk full");
        int calls = 0;
        var transfer = new HttpTransfer(HttpClientDown.ClientFor(0), bed.Server.Url("big.bin"), 0, (_, fragment) =>
        {
            // With takeBeforeStop 3, calls 1 and 2 accept their fragment and call 3 stops; with 1
            // the very first call stops.
            if (++calls < takeBeforeStop) return true;
            if (throws) throw failure;
            return false;
        });
        Assert.True(bed.RunUntil(() => transfer.State != HttpTransfer.Phase.Sending));
        transfer.Proceed(true);
        Assert.True(bed.RunUntil(() => transfer.State is not (HttpTransfer.Phase.Headers or HttpTransfer.Phase.Streaming)));

        Assert.Equal(throws ? HttpTransfer.Phase.Error : HttpTransfer.Phase.Aborted, transfer.State);
        if (throws) Assert.Same(failure, transfer.Failure);
        Assert.Equal(takeBeforeStop, calls);
        transfer.Dispose();
    }
}
