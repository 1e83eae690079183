/*
 * Checks how web requests end when the server misbehaves. The body reader is called directly over
 * memory streams to test lengths and caps, while timeouts, cancelling and redirects go through
 * HttpWebRequest to a loopback PackageServer. Each failure has to surface as a specific error
 * text.
 */
namespace Quiver.Tests;

/// <summary>Requests against a misbehaving server: lies about the length, stalls, redirects elsewhere.</summary>
public sealed class HostileDownloadTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly PackageServer mServer = new();
    private readonly byte[] mBody = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31)).ToArray();

    public void Dispose() => mServer.Dispose();

    /// <summary>
    /// Deriving from TaskWebRequest gives access to ReadBody. GetAwaiter().GetResult() rethrows the
    /// original exception, not an AggregateException, so the tests can expect InvalidDataException.
    /// </summary>
    private sealed class BodyReader : TaskWebRequest
    {
        public byte[] Read(Stream body, long stated, long max) => ReadBody(body, stated, max, default).GetAwaiter().GetResult();
    }

    [Fact]
    public void AStatedLengthIsNeverAllocatedUpFront()
    {
        var reader = new BodyReader();
        // 900 MB stated under a 1 GB cap, 10 bytes sent
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => reader.Read(new MemoryStream(new byte[10]), 900_000_000, 1L << 30));
        // The counter covers this thread only, which suits reads from a MemoryStream because they
        // complete synchronously.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains("ended after 10 of 900000000 bytes", e.Message);
        Assert.True(allocated < 1_000_000, $"{allocated} bytes allocated");

        // what arrives is read whole, growing past the first buffer, and refused beyond the cap
        var big = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        // With -1 as the stated length only the cap limits the read: 300,000 bytes pass a cap of
        // 300,000 and fail one of 299,999.
        Assert.Equal(big, reader.Read(new MemoryStream(big), -1, big.Length));
        Assert.Contains("longer than the 299999 bytes", Assert.Throws<InvalidDataException>(() => reader.Read(new MemoryStream(big), -1, big.Length - 1)).Message);
    }

    [Fact]
    public void ATimeoutSaysTimedOutAndADisposalSaysCancelled()
    {
        mServer.Add("slow", mBody, PackageServer.Mode.Held);
        using (var r = new HttpWebRequest(mServer.Address + "slow", 1 << 20, TimeSpan.FromMilliseconds(300)))
        {
            Assert.True(r.Wait(Patience));
            Assert.Equal("timed out", r.error);
        }
        // The 60 second timeout outlasts the 20 second wait below, so the request can only end in
        // time through Dispose. Wait and error are still read after it.
        var cancelled = new HttpWebRequest(mServer.Address + "slow", 1 << 20, TimeSpan.FromSeconds(60));
        Assert.True(mServer.HalfSent.Wait(Patience));
        cancelled.Dispose();
        Assert.True(cancelled.Wait(Patience));
        Assert.Equal("cancelled", cancelled.error);
    }

    [Fact]
    public void ARedirectToAnotherHostIsRefusedAndOneOnTheSameHostIsFollowed()
    {
        mServer.Add("p", mBody);
        mServer.Add("moved", BundleFixture.Utf8("/p"), PackageServer.Mode.Redirect);
        // the same server under another host name is another host
        mServer.Add("away", BundleFixture.Utf8(mServer.Address.Replace("127.0.0.1", "localhost") + "p"), PackageServer.Mode.Redirect);

        using var moved = new HttpWebRequest(mServer.Address + "moved", 1 << 20, Patience);
        Assert.True(moved.Wait(Patience));
        Assert.Null(moved.error);
        Assert.Equal(mBody, moved.bytes);

        using var away = new HttpWebRequest(mServer.Address + "away", 1 << 20, Patience);
        Assert.True(away.Wait(Patience));
        Assert.StartsWith("refused the redirect from " + mServer.Address + "away to another host", away.error);
        Assert.Null(away.bytes);
        // "p" appears once, from the followed redirect; the refused one never asked for its
        // target.
        Assert.Equal(["moved", "p", "away"], mServer.Requests);
    }
}
