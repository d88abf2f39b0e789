using Ambrel.Utility;
using Platform.Io;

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
/// of a running engine reports its end through the engine's I/O completion queue, so a headless run
/// hears of it at the same point of its clock every time, whenever the bytes really arrived.
/// </remarks>
public sealed class FileDownloadRequest
{
    public const int DefaultTimeout = 60000;

    private const int BufferSize = 81920;

    // Windows reports a full disk as 112 or 39; Unix as ENOSPC.
    private const int ErrorDiskFull = 112;
    private const int ErrorHandleDiskFull = 39;
    private const int UnixNoSpace = 28;

    // Only a backstop for the completion queue: the download's own inactivity timeout ends it first.
    private const double CompletionBoundSeconds = 24 * 60 * 60;

    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        // The request's own inactivity timeout governs; the client's overall limit would cut long transfers.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancellation = new();
    private readonly object cancellationGate = new();
    private bool finished;
    private int started;
    private (IoCompletionQueue Queue, IoRequest Request)? completion;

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
        get => FrameworkContext.Current.DispatchDownloadEventsToMainThread;
        set => FrameworkContext.Current.DispatchDownloadEventsToMainThread = value;
    }

    public readonly string fileUrl;
    public readonly string destinationPath;

    public HttpClient Client { get; init; } = SharedClient;

    public int TimeoutMilliseconds { get; }

    public bool OverwriteIfExists { get; set; }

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
        if (DispatchEventsInMainThread && ThreadUtility.IsMainThread && FrameworkContext.Current.Engine is { IsDisposed: false } engine)
        {
            var queue = IoCompletionQueue.For(engine);
            completion = (queue, queue.Begin($"download {fileUrl}", CompletionBoundSeconds));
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

    private async Task TransferAsync()
    {
        var temporary = FileUtility.TemporaryPathFor(destinationPath);
        using var inactivity = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token, inactivity.Token);
        var token = linked.Token;
        try
        {
            inactivity.CancelAfter(TimeoutMilliseconds);
            using var response = await Client.GetAsync(fileUrl, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                FailRequest($"Response status code does not indicate success: {status} ({response.ReasonPhrase}).",
                    status is >= 500 and <= 599 ? FileDownloaderStatusCode.ServerError : FileDownloaderStatusCode.BadWebRequest);
                return;
            }
            var total = response.Content.Headers.ContentLength;
            await using (var source = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false))
            await using (var target = OpenDestination(temporary))
            {
                var buffer = new byte[BufferSize];
                long received = 0;
                int read;
                while ((read = await source.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
                {
                    await target.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
                    received += read;
                    // Every chunk counts as activity: the timeout is for a stalled transfer, not a long one.
                    inactivity.CancelAfter(TimeoutMilliseconds);
                    if (total is > 0)
                        ReportProgress((float)((double)received / total.Value));
                }
                await target.FlushAsync(token).ConfigureAwait(false);
                if (target is FileStream file)
                    file.Flush(flushToDisk: true);
            }
            File.Move(temporary, destinationPath, overwrite: true);
            if (total is not > 0)
                ReportProgress(1f);
            Succeed();
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            FailRequest("Request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled);
        }
        catch (OperationCanceledException) when (inactivity.IsCancellationRequested)
        {
            FailRequest(FileDownloaderStatusCode.Timeout.GetMessage(), FileDownloaderStatusCode.Timeout);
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
            FileUtility.TryDelete(temporary);
        }
    }

    private static bool IsDiskFull(IOException exception)
    {
        var code = exception.HResult & 0xFFFF;
        return code is ErrorDiskFull or ErrorHandleDiskFull || (!OperatingSystem.IsWindows() && exception.HResult == UnixNoSpace);
    }

    private void ReportProgress(float progress)
    {
        DownloadProgress = progress;
        Deliver(() => RaiseProgress(progress));
    }

    private void Succeed()
    {
        Completed = true;
        StatusCode = (int)FileDownloaderStatusCode.Success;
        Deliver(() =>
        {
            RaiseEnd();
            Succeded?.Invoke();
            Executed?.Invoke();
        }, isEnd: true);
    }

    private void FailRequest(string message, FileDownloaderStatusCode code)
    {
        Error = message;
        StatusCode = (int)code;
        Completed = true;
        Deliver(() =>
        {
            RaiseEnd();
            Failed?.Invoke();
            Executed?.Invoke();
        }, isEnd: true);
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
    /// event does through the dispatcher: listeners hear that progress first, and nothing after it.
    /// </summary>
    private void RaiseEnd()
    {
        if (completion is not null && raisedProgress != DownloadProgress && DownloadProgress > 0)
            RaiseProgress(DownloadProgress);
        endRaised = true;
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
