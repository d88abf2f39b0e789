namespace Device.Ads.IronSource;

/// <summary>The user segment the app reports: a name and custom properties in the order they were set.</summary>
public sealed class IronSourceSegment
{
    private readonly List<KeyValuePair<string, string>> customs = new();

    public string SegmentName { get; set; } = "";

    public IReadOnlyList<KeyValuePair<string, string>> CustomProperties => customs;

    /// <summary>Sets a custom property; setting a key again replaces its value in place.</summary>
    public void SetCustom(string key, string value)
    {
        var at = customs.FindIndex(c => c.Key == key);
        if (at >= 0)
            customs[at] = new(key, value);
        else
            customs.Add(new(key, value));
    }
}
