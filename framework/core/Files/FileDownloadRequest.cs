using Ambrel.Utility;
using Platform.Io;
using Platform.Networking;
using Platform.Storage;

namespace Ambrel.Files;

/// <summary>
/// Downloads one URL into a file from the thread pool, without holding a pool thread while it
/// waits for the network. The body goes to a temporary file next to the destination and replaces
/// it only when complete, so a failed download never damages a file that was already there.
/// Events reach listeners on the main thread unless <see cref="DispatchEventsInMainThread"/> is cleared.
/// </summary>
/// <remarks>
/// Every event leaves through <see cref="Deliver"/>, the one place that decides on which thread and
/// at which moment listeners hear of progress and completion. A download started on the main thread
/// of a running engine reports its end through the engine's I/O completion queue. When that queue
/// keeps to the engine's clock (headless runs), nothing of the transfer is seen before its delivery
/// point: the last progress, the state and the end arrive there together, and a transfer that has
/// not ended within the queue's grace is cancelled at its timeout point on the engine's clock, so a
/// run hears the same thing at the same frame every time, whenever the bytes really arrived.
/// </remarks>
public sealed class FileDownloadRequest
{
    public const int DefaultTimeout = 60000;

    /// <summary>The largest body a download takes unless told otherwise: far above any creative or asset, far below what would fill a phone.</summary>
    public const long DefaultMaximumBytes = 64L * 1024 * 1024;

    private const int BufferSize = 81920;

    private const int MaximumOpenAttempts = 5;

    // Windows reports a full disk as 112 or 39; Unix as ENOSPC.
    private const int ErrorDiskFull = 112;
    private const int ErrorHandleDiskFull = 39;
    private const int UnixNoSpace = 28;

    // Only a backstop for a queue that delivers as results arrive: the download's own deadline ends it first.
    private const double CompletionBoundSeconds = 24 * 60 * 60;

    private readonly CancellationTokenSource cancellation = new();
    private readonly object cancellationGate = new();
    private bool finished;

    // Guards the temporary file between the worker and the main thread giving the transfer up.
    private readonly object temporaryGate = new();
    private string? temporaryPath;
    private bool abandoned;
    private int started;
    private HttpClient? client;
    private volatile string? contentType;
    private (IoCompletionQueue Queue, IoRequest Request, bool OnEngineClock)? completion;

    // On the engine's clock: how far the worker got, shown to listeners only with the end.
    private float transferred;

    // Main thread only: the progress listeners heard last, and whether they heard the end.
    private float raisedProgress = -1f;
    private bool endRaised;

    public FileDownloadRequest(string fileUrl, string destinationPath, int timeoutMilliseconds = DefaultTimeout)
    {
        this.fileUrl = fileUrl;
        this.destinationPath = Path.GetFullPath(destinationPath);
        TimeoutMilliseconds = timeoutMilliseconds;
    }

    public FileDownloadRequest(string fileUrl, string relativeDestination, TargetDirectory targetDirectory, int timeoutMilliseconds = DefaultTimeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(relativeDestination, targetDirectory), timeoutMilliseconds)
    {
    }

    /// <summary>Downloads into <paramref name="targetDirectory"/> under the file name of the URL.</summary>
    /// <exception cref="ArgumentException">The URL names no file.</exception>
    public FileDownloadRequest(string fileUrl, TargetDirectory targetDirectory, int timeoutMilliseconds = DefaultTimeout)
        : this(fileUrl, FileUtility.GetGlobalPathToFile(FileNameOf(fileUrl), targetDirectory), timeoutMilliseconds)
    {
    }

    /// <remarks>Events of every new request go to the main thread unless this is cleared.</remarks>
    public static bool DispatchEventsToMainThreadByDefault
    {
        get => FrameworkContext.Required.DispatchDownloadEventsToMainThread;
        set => FrameworkContext.Required.DispatchDownloadEventsToMainThread = value;
    }

    public readonly string fileUrl;
    public readonly string destinationPath;

    /// <summary>The client the transfer goes through; null for the run's own, which sets no overall limit, so the request's own deadline governs.</summary>
    public HttpClient? Client { get; init; }

    /// <summary>The response's Content-Type as the server sent it; null until the response arrived or when it had none.</summary>
    public string? ContentType => contentType;

    /// <summary>Milliseconds the whole transfer may take, on the engine's clock when the run keeps to it; one still running then fails as timed out (code 2).</summary>
    public int TimeoutMilliseconds { get; }

    public bool OverwriteIfExists { get; set; }

    /// <summary>A body longer than this fails the download (code 400) before more of it is written.</summary>
    public long MaximumBytes { get; set; } = DefaultMaximumBytes;

    public float DownloadProgress { get; private set; }

    public bool Completed { get; private set; }

    public string? Error { get; private set; }

    public int StatusCode { get; private set; }

    public bool DispatchEventsInMainThread { get; set; } = DispatchEventsToMainThreadByDefault;

    /// <summary>Opens the temporary file the body is written to; tests substitute a failing stream.</summary>
    internal Func<string, Stream> OpenDestination { get; set; } =
        path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferSize, useAsync: true);

    public event Action<float>? DownloadProgressChangedTo;

    public event Action? DownloadProgressChanged;

    public event Action? Succeded;

    public event Action? Failed;

    /// <summary>Raised after <see cref="Succeded"/> or <see cref="Failed"/>.</summary>
    public event Action? Executed;

    public void StartDownload()
    {
        if (Interlocked.Exchange(ref started, 1) == 1)
            throw new InvalidOperationException("The download has already been started.");
        if (FileUtility.IsInPackedFiles(destinationPath))
        {
            FailRequest("You can't write to Streaming assets in runtime!", FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        if (File.Exists(destinationPath) && !OverwriteIfExists)
        {
            FailRequest($"Destination target file ({destinationPath}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.",
                FileDownloaderStatusCode.FileAlreadyExist);
            return;
        }
        try
        {
            FileUtility.CreateParent(destinationPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            FailRequest($"Unhandled IO exception during file download.\n{exception} ", FileDownloaderStatusCode.FileSaveFailed);
            return;
        }
        var engine = FrameworkContext.Required.Engine;
        if (engine.IsDisposed)
        {
            // A run that has ended takes no more I/O: the download ends as cancelled.
            FailRequest(FileDownloaderStatusCode.WebRequestCanceled.GetMessage(), FileDownloaderStatusCode.WebRequestCanceled);
            return;
        }
        client = Client ?? engine.Http;
        if (DispatchEventsInMainThread && ThreadUtility.IsMainThread)
        {
            var queue = IoCompletionQueue.For(engine);
            var onEngineClock = queue.Timing.IsDeterministic;
            // On the engine's clock the queue's timeout is the download's; a hanging transfer ends there as timed out.
            var request = queue.Begin($"download {fileUrl}", onEngineClock ? Math.Max(1, TimeoutMilliseconds) / 1000.0 : CompletionBoundSeconds,
                Abandon);
            completion = (queue, request, onEngineClock);
        }
        ThreadPool.QueueUserWorkItem(Work, this);
    }

    public void CancelDownload()
    {
        lock (cancellationGate)
        {
            if (!finished)
                cancellation.Cancel();
        }
    }

    private static void Work(object? state)
    {
        if (state is not FileDownloadRequest request)
        {
            Log.Error("Given data has to be object type of FileDownloadRequest.");
            return;
        }
        // The pool thread is given back at the first wait; the rest runs on whichever thread completes it.
        _ = request.DownloadAsync();
    }

    private static string FileNameOf(string fileUrl)
    {
        var name = Path.GetFileName(new Uri(fileUrl).AbsolutePath);
        if (name.Length == 0)
            throw new ArgumentException("The URL names no file to download into.", nameof(fileUrl));
        return name;
    }

    private async Task DownloadAsync()
    {
        try
        {
            await TransferAsync().ConfigureAwait(false);
        }
        finally
        {
            lock (cancellationGate)
            {
                finished = true;
                cancellation.Dispose();
            }
        }
    }

    /// <summary>
    /// The completion queue gave up on a transfer that did not end after its timeout: its temporary
    /// file goes first, and whatever the worker does later neither writes a new one nor replaces the
    /// destination, so listeners hearing of the timeout find the folder as it was.
    /// </summary>
    private void Abandon()
    {
        lock (temporaryGate)
        {
            abandoned = true;
            if (temporaryPath is { } temporary)
                FileUtility.TryDelete(temporary);
        }
        RaiseEnd(FileDownloaderStatusCode.Timeout, FileDownloaderStatusCode.Timeout.GetMessage(), recordState: true);
    }

    private async Task TransferAsync()
    {
        deferringEnd = true;
        string? temporary = null;
        // The whole transfer ends within its timeout: on the engine's clock the queue says when, the wall
        // clock does otherwise. A deadline, not a wait between chunks: a server dripping a byte at a
        // time is never idle, yet must not hold a download for ever.
        var clockTimeout = completion is { OnEngineClock: true } clock ? clock.Request.Token : CancellationToken.None;
        using var deadline = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token, deadline.Token, clockTimeout);
        var token = linked.Token;
        try
        {
            if (!clockTimeout.CanBeCanceled)
                deadline.CancelAfter(TimeoutMilliseconds);
            // Named before the request goes out: what an interrupted download of this file left goes now.
            temporary = AtomicFile.BeginTemporary(destinationPath);
            lock (temporaryGate)
                temporaryPath = temporary;
            using var response = await client!.GetAsync(fileUrl, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (response.Content.Headers.NonValidated.TryGetValues("Content-Type", out var types))
                contentType = types.ToString();
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                FailRequest($"Response status code does not indicate success: {status} ({response.ReasonPhrase}).",
                    status is >= 500 and <= 599 ? FileDownloaderStatusCode.ServerError : FileDownloaderStatusCode.BadWebRequest);
                return;
            }
            var total = response.Content.Headers.ContentLength;
            if (total > MaximumBytes)
            {
                FailTooLarge($"it declares {total} bytes");
                return;
            }
            await using (var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            await using (var target = OpenTemporary(temporary))
            {
                var buffer = new byte[BufferSize];
                long received = 0;
                int read;
                while ((read = await ReadAnswer(source, buffer, token).ConfigureAwait(false)) > 0)
                {
                    if (received + read > MaximumBytes)
                    {
                        FailTooLarge("more arrived");
                        return;
                    }
                    await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    received += read;
                    if (total is > 0)
                        ReportProgress((float)((double)received / total.Value));
                }
                await target.FlushAsync(token).ConfigureAwait(false);
                if (target is FileStream file)
                    file.Flush(flushToDisk: true);
            }
            lock (temporaryGate)
            {
                if (abandoned)
                    return;
                File.Move(temporary, destinationPath, overwrite: true);
            }
            if (total is not > 0)
                ReportProgress(1f);
            Succeed();
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            FailRequest("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested || clockTimeout.IsCancellationRequested)
        {
            FailRequest(FileDownloaderStatusCode.Timeout.GetMessage(), FileDownloaderStatusCode.Timeout);
        }
        catch (HttpIOException exception)
        {
            // The server's side of the transfer broke off (a body shorter than it declared, a connection cut): the answer is bad, not the disk.
            FailRequest($"The answer was cut short: {exception.Message}", FileDownloaderStatusCode.BadWebRequest);
        }
        catch (HttpRequestException exception)
        {
            var status = (int?)exception.StatusCode ?? 400;
            FailRequest(exception.Message, status is >= 500 and <= 599 ? FileDownloaderStatusCode.ServerError : FileDownloaderStatusCode.BadWebRequest);
        }
        catch (IOException exception) when (IsDiskFull(exception))
        {
            FailRequest("There is no space on the disk to download the file", FileDownloaderStatusCode.NoSpaceOnDisk);
        }
        catch (IOException exception)
        {
            FailRequest($"Unhandled IO exception during file download.\n{exception} ", FileDownloaderStatusCode.FileSaveFailed);
        }
        catch (Exception exception)
        {
            FailRequest($"Unhandled exception during file download.\n{exception} ", FileDownloaderStatusCode.UnknownError);
        }
        finally
        {
            if (temporary is not null)
            {
                lock (temporaryGate)
                    AtomicFile.EndTemporary(temporary);
            }
            // The end goes out once the temporary file is gone, so whoever hears it finds no leftover.
            deferringEnd = false;
            if (deferredEnd is var (code, message))
                End(code, message);
        }
    }

    /// <summary>A read of the body; the connection failing under it is the answer's fault, told apart from a failing disk.</summary>
    private static async ValueTask<int> ReadAnswer(Stream source, byte[] buffer, CancellationToken token)
    {
        try
        {
            return await source.ReadAsync(buffer, token).ConfigureAwait(false);
        }
        catch (IOException exception) when (exception is not HttpIOException)
        {
            throw new HttpIOException(HttpRequestError.ResponseEnded, exception.Message, exception);
        }
    }

    private void FailTooLarge(string why) =>
        FailRequest($"The answer is larger than the {BoundedAnswer.Describe(MaximumBytes)} a download may take ({why}).", FileDownloaderStatusCode.BadWebRequest);

    /// <summary>
    /// Opens the temporary file, making its folder again when a neighbour's failed download removed
    /// it as empty between the start and this moment; once the file is there the folder is not empty.
    /// </summary>
    private Stream OpenTemporary(string temporary)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                FileUtility.CreateParent(temporary);
                lock (temporaryGate)
                {
                    if (abandoned)
                        throw new OperationCanceledException("The transfer was given up.");
                    return OpenDestination(temporary);
                }
            }
            catch (DirectoryNotFoundException) when (attempt < MaximumOpenAttempts)
            {
            }
        }
    }

    private static bool IsDiskFull(IOException exception)
    {
        var code = exception.HResult & 0xFFFF;
        return code is ErrorDiskFull or ErrorHandleDiskFull || (!OperatingSystem.IsWindows() && exception.HResult == UnixNoSpace);
    }

    private void ReportProgress(float progress)
    {
        if (completion is { OnEngineClock: true })
        {
            // How far a transfer got at some moment of the wall clock is no point of the engine's: it is shown with the end.
            Volatile.Write(ref transferred, progress);
            return;
        }
        DownloadProgress = progress;
        Deliver(() => RaiseProgress(progress));
    }

    private void Succeed() => EndOrDefer(FileDownloaderStatusCode.Success, null);

    private void FailRequest(string message, FileDownloaderStatusCode code) => EndOrDefer(code, message);

    private bool deferringEnd;
    private (FileDownloaderStatusCode Code, string? Message)? deferredEnd;

    private void EndOrDefer(FileDownloaderStatusCode code, string? message)
    {
        if (deferringEnd)
            deferredEnd = (code, message);
        else
            End(code, message);
    }

    private void End(FileDownloaderStatusCode code, string? message)
    {
        // Off the engine's clock the state changes at once, for callers that poll it; on it, with the end's delivery.
        var recordAtDelivery = completion is { OnEngineClock: true };
        if (!recordAtDelivery)
            Record(code, message);
        Deliver(() => RaiseEnd(code, message, recordAtDelivery), isEnd: true);
    }

    private void Record(FileDownloaderStatusCode code, string? message)
    {
        if (code == FileDownloaderStatusCode.Success)
        {
            if (completion is { OnEngineClock: true })
                DownloadProgress = Volatile.Read(ref transferred);
        }
        else
            Error = message;
        StatusCode = (int)code;
        Completed = true;
    }

    private void RaiseProgress(float progress)
    {
        if (endRaised)
            return;
        raisedProgress = progress;
        DownloadProgressChangedTo?.Invoke(progress);
        DownloadProgressChanged?.Invoke();
    }

    /// <summary>
    /// The end may reach the main thread through the completion queue before the last progress
    /// event does through the dispatcher (or, on the engine's clock, instead of it): listeners hear
    /// that progress first, and nothing after it. Once the end was heard, a later end is ignored.
    /// </summary>
    private void RaiseEnd(FileDownloaderStatusCode code, string? message, bool recordState)
    {
        if (endRaised)
            return;
        if (recordState)
            Record(code, message);
        if (completion is not null && raisedProgress != DownloadProgress && DownloadProgress > 0)
            RaiseProgress(DownloadProgress);
        endRaised = true;
        if (code == FileDownloaderStatusCode.Success)
            Succeded?.Invoke();
        else
            Failed?.Invoke();
        Executed?.Invoke();
    }

    /// <summary>Hands an event to its listeners: on the main thread, or at once on this thread when dispatch is off.</summary>
    private void Deliver(Action notify, bool isEnd = false)
    {
        if (isEnd && completion is { } io)
            io.Queue.Complete(io.Request, notify);
        else if (DispatchEventsInMainThread)
            ThreadUtility.ExecuteOnMainThread(notify);
        else
            notify();
    }
}
