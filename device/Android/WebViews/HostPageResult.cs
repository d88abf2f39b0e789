namespace Device.Android.WebViews;

/// <summary>A host page the web view can show, or why it cannot.</summary>
public readonly record struct HostPageResult(HostPage? Page, string? Error)
{
    public bool IsSuccess => Page is not null;

    public static HostPageResult Success(HostPage page) => new(page, null);

    public static HostPageResult Failure(string error) => new(null, error);
}
