using System.Reflection;
using Ambrel;
using Ambrel.Assets;

namespace Framework.Tests.CrossPromo;

/// <summary>
/// An assets service that only takes temporary downloads: it records each one and lets the test
/// finish it, or answers at once for the URLs it was told are cached. Every other operation fails.
/// </summary>
public class ManualAssets : DispatchProxy
{
    private readonly HashSet<string> cached = new(StringComparer.Ordinal);

    public List<Download> Started { get; } = new();

    public IReadOnlyList<string> StartedUrls => Started.Select(d => d.Url).ToArray();

    public static ManualAssets Create(out IAssetsService service)
    {
        service = Create<IAssetsService, ManualAssets>();
        return (ManualAssets)(object)service;
    }

    /// <summary>Later downloads of this URL succeed before the call returns, as a cache hit does.</summary>
    public void MarkCached(string url) => cached.Add(url);

    /// <summary>Where a finished download says its file is; <see cref="LocalPathOf"/> unless a test puts real files somewhere.</summary>
    public Func<string, string> PathOf { get; set; } = LocalPathOf;

    public static string LocalPathOf(string url) => "/cache/Temp/" + url.GetHashCode().ToString("X8") + url[(url.LastIndexOf('/') + 1)..];

    public Download Pending(string url) => Started.Single(d => d.Url == url && !d.Finished);

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        if (targetMethod?.Name != nameof(IAssetsService.DownloadTemporaryResource))
            throw new NotSupportedException($"{targetMethod?.Name} is not part of this test's assets service.");
        var url = (string)args![0]!;
        var download = new Download(url, PathOf(url), (Action<IAssetFileDownloadRequest>?)args[3], (Action<IAssetFileDownloadRequest?>?)args[4]);
        Started.Add(download);
        if (cached.Contains(download.Url))
            download.Succeed();
        return null;
    }

    public sealed class Download(string url, string path, Action<IAssetFileDownloadRequest>? succeeded, Action<IAssetFileDownloadRequest?>? failed)
    {
        public string Url { get; } = url;

        public string Path { get; } = path;

        public bool Finished { get; private set; }

        /// <summary>The request object a success of this download reports.</summary>
        public IAssetFileDownloadRequest AsRequest() => new FinishedDownload(Url, Path, true);

        public void Succeed()
        {
            Finished = true;
            succeeded?.Invoke(new FinishedDownload(Url, Path, true));
        }

        public void Fail()
        {
            Finished = true;
            failed?.Invoke(new FinishedDownload(Url, Path, false));
        }
    }

    private sealed record FinishedDownload(string FileUrl, string DestinationPath, bool IsSuccessful) : IAssetFileDownloadRequest
    {
        public bool IsDone => true;

        public int StatusCode => IsSuccessful ? 0 : 404;

        public string? Error => IsSuccessful ? null : "Response status code does not indicate success: 404 (Not Found).";
    }
}
