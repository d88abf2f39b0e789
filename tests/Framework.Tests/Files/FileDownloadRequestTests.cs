using Ambrel.Files;
using Platform.Io;
using Publisher;

namespace Framework.Tests.Files;

public sealed class FileDownloadRequestTests : IDisposable
{
    private static readonly byte[] Payload = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();

    private readonly FrameworkFixture fixture = new();
    private readonly ManualResetEventSlim stallReleased = new();
    private readonly LoopbackServer server;
    private volatile int slowAnswerMilliseconds;

    public FileDownloadRequestTests() => server = new(path => path switch
    {
        "/stall" => Stall(),
        "/file.bin" => (200, Payload),
        "/slow.bin" => Slow(),
        "/missing" => (404, "not here"u8.ToArray()),
        "/busy" => (503, "later"u8.ToArray()),
        _ => (500, []),
    });

    private (int, byte[]) Slow()
    {
        // A server that takes its time, so that the wall clock differs between runs that must not.
        Thread.Sleep(slowAnswerMilliseconds);
        return (200, Payload);
    }

    private (int, byte[]) Stall()
    {
        stallReleased.Wait(10000);
        return (200, []);
    }

    public void Dispose()
    {
        stallReleased.Set();
        server.Dispose();
        fixture.Dispose();
    }

    private FileDownloadRequest Run(FileDownloadRequest request, List<string>? events = null, int timeoutMilliseconds = 10000)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        request.Succeded += () => Record("succeeded");
        request.Failed += () => Record("failed");
        request.Executed += () => Record("executed");
        var executed = false;
        request.Executed += () => executed = true;
        request.StartDownload();
        fixture.RunUntil(() => executed, timeoutMilliseconds);
        return request;

        void Record(string name)
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            events?.Add(name);
        }
    }

    [Fact]
    public void Download_WritesTheFile_ReportsProgress_AndSucceedsOnTheMainThread()
    {
        var events = new List<string>();
        var progress = new List<float>();
        var request = new FileDownloadRequest(server.Url("file.bin"), TargetDirectory.Cache);
        request.DownloadProgressChangedTo += progress.Add;

        Run(request, events);

        Assert.Equal(Path.Combine(fixture.Engine.Paths.TemporaryCachePath, "file.bin"), request.destinationPath);
        Assert.Equal(Payload, File.ReadAllBytes(request.destinationPath));
        Assert.Equal(["succeeded", "executed"], events);
        Assert.Equal((0, 1f, true), (request.StatusCode, request.DownloadProgress, request.Completed));
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Empty(Directory.GetFiles(fixture.Engine.Paths.TemporaryCachePath, "*.tmp"));
    }

    [Theory]
    [InlineData("missing", 400)]
    [InlineData("busy", 500)]
    public void ErrorStatus_FailsWithTheMatchingCode_AndLeavesTheOldFile(string path, int code)
    {
        var events = new List<string>();
        var destination = Path.Combine(fixture.Root, "kept.bin");
        File.WriteAllText(destination, "old");

        var request = Run(new FileDownloadRequest(server.Url(path), destination) { OverwriteIfExists = true }, events);

        Assert.Equal(code, request.StatusCode);
        Assert.Equal(["failed", "executed"], events);
        Assert.Equal("old", File.ReadAllText(destination));
        Assert.NotEmpty(request.Error!);
    }

    [Theory]
    [InlineData(EndpointFault.Huge, "The answer is larger than the 8 KiB a download may take (more arrived).")]
    // The cut may overtake the headers, and then there is no answer to call short.
    [InlineData(EndpointFault.Truncated, "")]
    public void AnswerTooLongOrCutShort_FailsAsABadRequest_AndLeavesTheOldFileAndNoTemporary(EndpointFault fault, string error)
    {
        using var hostile = PublisherServer.Start();
        hostile.Faults.Set(FaultTable.EveryPath, fault);
        // The outcome is waited for however slowly a loaded machine streams; the limit is passed within the first chunk.
        IoCompletionQueue.For(fixture.Engine).Timing = IoTiming.AsTheyArrive;
        var destination = Path.Combine(fixture.Root, "kept.bin");
        File.WriteAllText(destination, "old");

        var request = Run(new FileDownloadRequest(new Uri(hostile.BaseUrl, "assets/clip.mp4").AbsoluteUri, destination) { OverwriteIfExists = true, MaximumBytes = 8 * 1024 },
            timeoutMilliseconds: 120_000);

        Assert.Equal(((int)FileDownloaderStatusCode.BadWebRequest, true), (request.StatusCode, request.Error!.StartsWith(error, StringComparison.Ordinal)));
        Assert.Equal(["kept.bin"], Directory.GetFiles(fixture.Root).Select(Path.GetFileName));
        Assert.Equal("old", File.ReadAllText(destination));
    }

    [Fact]
    public void DrippingServer_AsResultsArrive_TimesOutAtItsDeadline_AndLeavesTheOldFile()
    {
        // A byte every 100 ms is never idle for long; only a deadline for the whole transfer ends it.
        using var dripping = PublisherServer.Start();
        dripping.Faults.Set(FaultTable.EveryPath, EndpointFault.Drip);
        IoCompletionQueue.For(fixture.Engine).Timing = IoTiming.AsTheyArrive;
        var destination = Path.Combine(fixture.Root, "kept.bin");
        File.WriteAllText(destination, "old");

        var request = Run(new FileDownloadRequest(new Uri(dripping.BaseUrl, "assets/clip.mp4").AbsoluteUri, destination, timeoutMilliseconds: 500) { OverwriteIfExists = true },
            timeoutMilliseconds: 60_000);

        Assert.Equal((2, "Request timed out."), (request.StatusCode, request.Error));
        Assert.Equal(["kept.bin"], Directory.GetFiles(fixture.Root).Select(Path.GetFileName));
        Assert.Equal("old", File.ReadAllText(destination));
    }

    [Fact]
    public void TransferGivenUpByTheQueue_ReportsTheTimeout_WithNoTemporaryLeft()
    {
        // A disk write deaf to the timeout: the queue waits out its grace and reports the timeout without the worker.
        IoCompletionQueue.For(fixture.Engine).Timing = IoTiming.Deterministic(graceSeconds: 0.2);
        var destination = Path.Combine(fixture.Root, "kept.bin");
        File.WriteAllText(destination, "old");
        using var release = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        var request = new FileDownloadRequest(server.Url("file.bin"), destination, timeoutMilliseconds: 200)
        {
            OverwriteIfExists = true,
            OpenDestination = path => new StuckStream(new FileStream(path, FileMode.CreateNew), release, closed),
        };

        Run(request);
        var leftAtTheEnd = Directory.GetFiles(fixture.Root).Select(Path.GetFileName).ToList();
        release.Set();

        Assert.Equal((2, "Request timed out."), (request.StatusCode, request.Error));
        Assert.Equal(["kept.bin"], leftAtTheEnd);
        Assert.True(closed.Wait(10000));
        Assert.Equal("old", File.ReadAllText(destination));
    }

    [Fact]
    public void DeclaredLengthOverTheLimit_FailsBeforeAnythingIsWritten()
    {
        var opened = false;
        var request = Run(new FileDownloadRequest(server.Url("file.bin"), Path.Combine(fixture.Root, "big.bin"))
        {
            MaximumBytes = Payload.Length - 1,
            OpenDestination = path =>
            {
                opened = true;
                return new FileStream(path, FileMode.CreateNew);
            },
        });

        Assert.Equal(((int)FileDownloaderStatusCode.BadWebRequest, false), (request.StatusCode, opened));
        Assert.Equal($"The answer is larger than the {Payload.Length - 1} bytes a download may take (it declares {Payload.Length} bytes).", request.Error);
    }

    [Fact]
    public void FolderRemovedByANeighboursCleanupBeforeTheFileOpens_IsMadeAgain()
    {
        // What a neighbour's failed download does to the folder it found empty, just before this download opens its file there.
        var folder = Path.Combine(fixture.Root, "Temp");
        var removed = false;
        var request = Run(new FileDownloadRequest(server.Url("file.bin"), Path.Combine(folder, "clip.bin"))
        {
            OpenDestination = path =>
            {
                if (!removed)
                {
                    removed = true;
                    Directory.Delete(folder);
                }
                return new FileStream(path, FileMode.CreateNew);
            },
        });

        Assert.Equal(0, request.StatusCode);
        Assert.Equal(Payload, File.ReadAllBytes(Path.Combine(folder, "clip.bin")));
    }

    [Fact]
    public void ExistingDestinationWithoutOverwrite_FailsAtOnceWith102_AndMakesNoRequest()
    {
        var destination = Path.Combine(fixture.Root, "taken.bin");
        File.WriteAllText(destination, "mine");
        var request = new FileDownloadRequest(server.Url("file.bin"), destination);
        var failed = false;
        request.Failed += () => failed = true;

        request.StartDownload();

        Assert.True(failed);
        Assert.Equal((int)FileDownloaderStatusCode.FileAlreadyExist, request.StatusCode);
        Assert.Equal($"Destination target file ({destination}) exists. Set OverwriteIfExists to true, if you want to enable file overwrites.", request.Error);
        Assert.Equal(0, server.Requests);
        Assert.Equal("mine", File.ReadAllText(destination));
    }

    [Fact]
    public void DestinationInThePackedFiles_FailsAtOnce_AndMakesNoRequest()
    {
        var request = new FileDownloadRequest(server.Url("file.bin"), "Packed/file.bin", TargetDirectory.DataPath) { OverwriteIfExists = true };
        var failed = false;
        request.Failed += () => failed = true;

        request.StartDownload();

        Assert.True(failed);
        Assert.Equal(((int)FileDownloaderStatusCode.FileSaveFailed, "You can't write to Streaming assets in runtime!"), (request.StatusCode, request.Error));
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void UrlWithoutAFileName_CannotNameItsDestination() =>
        Assert.Throws<ArgumentException>(() => new FileDownloadRequest(server.Url(""), TargetDirectory.Cache));

    [Fact]
    public void CancellingAfterTheEnd_ChangesNothing()
    {
        var request = Run(new FileDownloadRequest(server.Url("file.bin"), Path.Combine(fixture.Root, "done.bin")));

        request.CancelDownload();

        Assert.Equal((0, true), (request.StatusCode, request.Completed));
    }

    [Fact]
    public void ClosedPort_FailsAsABadRequest()
    {
        using var closed = new ClosedPort();
        var url = closed.Url("file.bin");

        var request = Run(new FileDownloadRequest(url, Path.Combine(fixture.Root, "none.bin")));

        Assert.Equal(400, request.StatusCode);
        Assert.False(File.Exists(Path.Combine(fixture.Root, "none.bin")));
    }

    [Fact]
    public void FullDisk_FailsWith101_AndKeepsTheFileThatWasThere()
    {
        var destination = Path.Combine(fixture.Root, "full.bin");
        File.WriteAllText(destination, "previous");
        var request = new FileDownloadRequest(server.Url("file.bin"), destination)
        {
            OverwriteIfExists = true,
            OpenDestination = path => new FullDiskStream(new FileStream(path, FileMode.CreateNew), bytesBeforeFull: 1000),
        };

        Run(request);

        Assert.Equal((int)FileDownloaderStatusCode.NoSpaceOnDisk, request.StatusCode);
        Assert.Equal("There is no space on the disk to download the file", request.Error);
        Assert.Equal("previous", File.ReadAllText(destination));
        Assert.Single(Directory.GetFiles(fixture.Root));
    }

    [Fact]
    public void CancelledDownload_FailsWith401()
    {
        var request = new FileDownloadRequest(server.Url("file.bin"), Path.Combine(fixture.Root, "cancelled.bin"))
        {
            OpenDestination = path => new FullDiskStream(new FileStream(path, FileMode.CreateNew), bytesBeforeFull: long.MaxValue),
        };
        request.CancelDownload();

        Run(request);

        Assert.Equal((401, "Request has been cancelled."), (request.StatusCode, request.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StalledServer_TimesOutWithCode2(bool onTheEngineClock)
    {
        // On the engine's clock the queue's timeout ends the transfer, after a short grace; off it, the inactivity timeout.
        IoCompletionQueue.For(fixture.Engine).Timing = onTheEngineClock ? IoTiming.Deterministic(graceSeconds: 0.2) : IoTiming.AsTheyArrive;

        var request = Run(new FileDownloadRequest(server.Url("stall"), Path.Combine(fixture.Root, "stalled.bin"), timeoutMilliseconds: 200));
        stallReleased.Set();

        Assert.Equal((2, "Request timed out."), (request.StatusCode, request.Error));
    }

    [Theory]
    [InlineData("slow.bin")]
    [InlineData("stall")]
    public void TwoRuns_HearTheSameThings_AtTheSameFrames_HoweverLongTheServerTakes(string path)
    {
        // One transfer is over before the first frame runs, the other ends while the delivery point waits for it (or never does).
        var early = PlayOnTheEngineClock(path, slowAnswer: 0, waitForTheTransfer: path != "stall");
        var late = PlayOnTheEngineClock(path, slowAnswer: 150, waitForTheTransfer: false);

        Assert.Equal(early, late);
        Assert.Contains(path == "stall" ? ": failed 2" : ": succeeded", string.Join('\n', early));
    }

    /// <summary>A download in a fresh engine on the engine's clock: what its listeners heard and what a poller saw, frame by frame.</summary>
    private List<string> PlayOnTheEngineClock(string path, int slowAnswer, bool waitForTheTransfer)
    {
        slowAnswerMilliseconds = slowAnswer;
        using var run = new FrameworkFixture();
        // A hang is waited for only briefly; a slow answer comes well within the grace, so it counts as on time.
        IoCompletionQueue.For(run.Engine).Timing = IoTiming.Deterministic(graceSeconds: path == "stall" ? 0.2 : IoTiming.DefaultGraceSeconds);
        var request = new FileDownloadRequest(server.Url(path), Path.Combine(run.Root, "run.bin"), timeoutMilliseconds: 500);
        var heard = new List<string>();
        var frame = 0;
        var executed = false;
        request.DownloadProgressChangedTo += p => heard.Add($"{frame}: progress {p}");
        request.Succeded += () => heard.Add($"{frame}: succeeded");
        request.Failed += () => heard.Add($"{frame}: failed {request.StatusCode}");
        request.Executed += () => executed = true;
        request.StartDownload();
        if (waitForTheTransfer)
            Assert.True(IoCompletionQueue.For(run.Engine).WaitForWork(TimeSpan.FromSeconds(10)));
        var seen = "";
        for (frame = 1; frame <= 120 && !executed; frame++)
        {
            run.Engine.RunFrame(1 / 60.0);
            var state = $"completed {request.Completed}, progress {request.DownloadProgress}, status {request.StatusCode}";
            if (state != seen)
                heard.Add($"{frame}: {seen = state}");
        }
        Assert.True(executed, $"the download of {path} never ended");
        return heard;
    }

    [Fact]
    public void WithoutMainThreadDispatch_EventsArriveOnTheWorker()
    {
        using var done = new ManualResetEventSlim();
        var thread = 0;
        var request = new FileDownloadRequest(server.Url("file.bin"), Path.Combine(fixture.Root, "worker.bin")) { DispatchEventsInMainThread = false };
        request.Executed += () =>
        {
            thread = Environment.CurrentManagedThreadId;
            done.Set();
        };

        request.StartDownload();

        Assert.True(done.Wait(10000));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void StatusCodes_CarryTheirMessages()
    {
        Assert.Equal("Request timed out.", FileDownloaderStatusCode.Timeout.GetMessage());
        Assert.Equal("Not enough space on disk to save file.", FileDownloaderStatusCode.NoSpaceOnDisk.GetMessage());
        Assert.Equal("Web request has been cancelled.", FileDownloaderStatusCode.WebRequestCanceled.GetMessage());
    }

    /// <summary>A file on a disk of its own: writes go through to <paramref name="inner"/> unless the disk below says otherwise.</summary>
    private abstract class DiskStream(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => inner.SetLength(value);

        public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>A disk that blocks every write until released, deaf to cancellation.</summary>
    private sealed class StuckStream(Stream inner, ManualResetEventSlim release, ManualResetEventSlim closed) : DiskStream(inner)
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            release.Wait();
            base.Write(buffer, offset, count);
        }

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (disposing)
                closed.Set();
        }
    }

    /// <summary>Accepts a number of bytes, then fails the way a full disk does.</summary>
    private sealed class FullDiskStream(Stream inner, long bytesBeforeFull) : DiskStream(inner)
    {
        private long written;

        public override void Write(byte[] buffer, int offset, int count)
        {
            written += count;
            if (written > bytesBeforeFull)
                throw new IOException("There is not enough space on the disk.", unchecked((int)0x80070070));
            base.Write(buffer, offset, count);
        }
    }
}
