namespace Device.Ads.IronSource;

/// <summary>A failure as the IronSource plug-in reports it.</summary>
public sealed record IronSourceError(int Code, string Description)
{
    internal static IronSourceError From(AdError error) => new(error.Code, error.Message);

    public override string ToString() => $"{Code}: {Description}";
}
