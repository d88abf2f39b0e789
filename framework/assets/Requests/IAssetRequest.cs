namespace Ambrel.Assets;

/// <summary>A download or load of one resource, as its caller sees it.</summary>
public interface IAssetRequest
{
    AssetRequestState State { get; }

    bool IsDone { get; }

    bool IsSuccessful { get; }

    string Error { get; set; }

    int StatusCode { get; set; }

    /// <summary>From 0 to 1.</summary>
    float Progress { get; }

    void CancelDownload();
}
