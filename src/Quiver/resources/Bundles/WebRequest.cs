
namespace Quiver;

/// <summary>An asynchronous download, polled once per frame: done flag, progress, error text and bytes.</summary>
public interface IWebRequest : IDisposable
{
    bool isDone { get; }

    /// <summary>0 to 1; the share of the stated length received so far.</summary>
    float progress { get; }

    /// <summary>Null while fine; the failure's text once it failed (then <see cref="isDone"/> is true too).</summary>
    string? error { get; }

    /// <summary>The whole body once done without error; null before.</summary>
    byte[]? bytes { get; }

    /// <summary>Blocks until the request is done or the time is up; true when done. For tools and tests.</summary>
    bool Wait(TimeSpan timeout);
}

/// <summary>Where bundles are read, cached and fetched from, and how requests are made (the current game's, GameRoot).</summary>
public static class BundleSettings
{
    private sealed class Values
    {
        public string ServerAddress = "";
        public string? CacheBaseFolder;
        public string? StreamingAssetsFolder;
        public TimeSpan RequestTimeout = TimeSpan.FromSeconds(100);
        public Func<string, long, IWebRequest> StartRequest = DefaultStartRequest;
    }

    private static Values Game => GameRoot.Current.Own<Values>();

    /// <summary>Prefix of every remote package path ("http://host:port/"); empty means no server, so fetches fail.</summary>
    public static string ServerAddress { get => Game.ServerAddress; set => Game.ServerAddress = value; }

    /// <summary>Base of the download cache ("/Caches/AssetBundles/" below it); by default the Android base folder, else the app's data folder.</summary>
    public static string? CacheBaseFolder { get => Game.CacheBaseFolder; set => Game.CacheBaseFolder = value; }

    /// <summary>The app's streaming-assets folder, which holds the bundles shipped in the package; by default "StreamingAssets" beside the executable.</summary>
    public static string? StreamingAssetsFolder { get => Game.StreamingAssetsFolder; set => Game.StreamingAssetsFolder = value; }

    /// <summary>Longest a request may take from start to the last byte.</summary>
    public static TimeSpan RequestTimeout { get => Game.RequestTimeout; set => Game.RequestTimeout = value; }

    /// <summary>Starts a request for a URL, or for a file when given a rooted path, refusing bodies above the byte cap.</summary>
    public static Func<string, long, IWebRequest> StartRequest { get => Game.StartRequest; set => Game.StartRequest = value; }

    public static IWebRequest DefaultStartRequest(string url, long maxBytes) =>
        Path.IsPathRooted(url) ? new FileReadRequest(url, maxBytes) : new HttpWebRequest(url, maxBytes, RequestTimeout);

    internal static string CacheBase => CacheBaseFolder ?? PlatformUtils.GetAndroidPath() ?? PlatformUtils.storage.dataPath;

    internal static string StreamingAssets => StreamingAssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Largest bundle accepted for a catalogue size in KB: the size rounded up to whole KB, plus one KB.</summary>
    public static long MaxBundleBytes(float sizeKB)
    {
        if (!float.IsFinite(sizeKB) || sizeKB < 0) return 0;
        double kb = Math.Ceiling((double)sizeKB) + 1;
        return (long)Math.Min(kb * 1024, Array.MaxLength);
    }

    /// <summary>Largest package accepted for a bundle cap: LZMA's header plus its worst-case growth.</summary>
    public static long MaxPackageBytes(long bundleBytes) => Math.Min(bundleBytes + bundleBytes / 64 + 1024 + LZMACompress.HEADER_SIZE, Array.MaxLength);

    internal static void ResetForTests() => GameRoot.Current.Set(new Values());
}

/// <summary>Base of the requests: the work runs as a task; the state is read from the main thread.</summary>
public abstract class TaskWebRequest : IWebRequest
{
    /// <summary>Cancelled by <see cref="Dispose"/>.</summary>
    protected readonly CancellationTokenSource mCancel = new();

    /// <summary>Cancelled when the request's time is up; the work sees both through one linked token.</summary>
    protected readonly CancellationTokenSource mTimeout = new();

    private Task? mTask;
    private volatile string? mError;
    private volatile byte[]? mBytes;
    private long mReceived;
    private long mExpected = -1;

    protected void Begin(Func<CancellationToken, Task<byte[]>> work) =>
        mTask = Task.Run(async () =>
        {
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(mCancel.Token, mTimeout.Token);
            try { mBytes = await work(linked.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { mError = mCancel.IsCancellationRequested ? "cancelled" : "timed out"; }
            catch (Exception e) { mError = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message; }
            finally { mTimeout.Dispose(); }
        });

    protected void Report(long received, long expected)
    {
        Interlocked.Exchange(ref mExpected, expected);
        Interlocked.Exchange(ref mReceived, received);
    }

    public bool isDone => mTask?.IsCompleted ?? true;
    public string? error => mTask?.IsCompleted == true ? mError : null;
    public byte[]? bytes => mTask?.IsCompleted == true && mError is null ? mBytes : null;

    public float progress
    {
        get
        {
            if (isDone) return 1f;
            long expected = Interlocked.Read(ref mExpected);
            return expected <= 0 ? 0f : Math.Clamp((float)Interlocked.Read(ref mReceived) / expected, 0f, 1f);
        }
    }

    public bool Wait(TimeSpan timeout)
    {
        try { return mTask?.Wait(timeout) ?? true; }
        catch (AggregateException) { return true; }
    }

    public void Dispose()
    {
        // the work may still be winding down with its linked token, so the source is cancelled, not disposed
        mCancel.Cancel();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Reads the body, refusing more than <paramref name="maxBytes"/> and less than a stated length. The buffer
    /// grows with what arrives; the stated length only refuses early, it is never allocated up front.
    /// </summary>
    protected async Task<byte[]> ReadBody(Stream body, long stated, long maxBytes, CancellationToken ct)
    {
        if (stated > maxBytes) throw new InvalidDataException($"the response states {stated} bytes, more than the {maxBytes} allowed");
        var data = new byte[(int)Math.Clamp(stated, 0, 81920)];
        int length = 0;
        Report(0, stated);
        while (true)
        {
            if (length == data.Length)
            {
                long grown = Math.Min(Math.Max(data.Length * 2L, 81920), maxBytes + 1);
                if (grown <= data.Length) grown = data.Length + 1;
                Array.Resize(ref data, (int)Math.Min(grown, Array.MaxLength));
            }
            int n = await body.ReadAsync(data.AsMemory(length), ct).ConfigureAwait(false);
            if (n <= 0) break;
            length += n;
            if (length > maxBytes) throw new InvalidDataException($"the response is longer than the {maxBytes} bytes allowed");
            Report(length, stated);
        }
        if (stated >= 0 && length != stated) throw new InvalidDataException($"the response ended after {length} of {stated} bytes");
        if (length != data.Length) Array.Resize(ref data, length);
        return data;
    }
}

/// <summary>
/// A GET through one shared <see cref="HttpClient"/>; any status but success is an error. Redirects are
/// followed only within the same scheme, host and port (at most <see cref="MAX_REDIRECTS"/>); a redirect
/// elsewhere is refused as an error.
/// </summary>
public sealed class HttpWebRequest : TaskWebRequest
{
    public const int MAX_REDIRECTS = 5;

    private static readonly HttpClient sClient = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };

    public HttpWebRequest(string url, long maxBytes, TimeSpan timeout)
    {
        mTimeout.CancelAfter(timeout);
        Begin(async ct =>
        {
            var at = new Uri(url);
            for (int hops = 0; ; hops++)
            {
                using var response = await sClient.GetAsync(at, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                if (IsRedirect(response.StatusCode))
                {
                    var next = response.Headers.Location is { } loc ? new Uri(at, loc) : throw new HttpRequestException($"HTTP {(int)response.StatusCode} without a location for {at}");
                    if (next.Scheme != at.Scheme || !string.Equals(next.Host, at.Host, StringComparison.OrdinalIgnoreCase) || next.Port != at.Port)
                        throw new HttpRequestException($"refused the redirect from {at} to another host: {next}");
                    if (hops >= MAX_REDIRECTS) throw new HttpRequestException($"more than {MAX_REDIRECTS} redirects for {url}");
                    at = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase} for {at}");
                long stated = response.Content.Headers.ContentLength ?? -1;
                await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
                return await ReadBody(body, stated, maxBytes, ct).ConfigureAwait(false);
            }
        });
    }

    private static bool IsRedirect(System.Net.HttpStatusCode code) => (int)code is 301 or 302 or 303 or 307 or 308;
}

/// <summary>Reads a local file as a request (the bundles shipped in the app package).</summary>
public sealed class FileReadRequest : TaskWebRequest
{
    public FileReadRequest(string path, long maxBytes) =>
        Begin(async ct =>
        {
            await using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            return await ReadBody(f, f.Length, maxBytes, ct).ConfigureAwait(false);
        });
}
