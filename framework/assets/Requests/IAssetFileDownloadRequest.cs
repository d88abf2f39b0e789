namespace Ambrel.Assets;

/// <summary>The download of one file into the asset cache.</summary>
public interface IAssetFileDownloadRequest
{
    bool IsDone { get; }

    bool IsSuccessful { get; }

    int StatusCode { get; }

    /// <summary>The downloader's error text; null when it reported none.</summary>
    string? Error { get; }

    /// <summary>Absolute path of the downloaded file, extension included once the download has given it one.</summary>
    string DestinationPath { get; }

    string FileUrl { get; }
}
