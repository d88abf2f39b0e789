namespace Device.Ads.MoPub;

/// <summary>One mediated network the SDK starts with: its adapter-configuration class and the adapter's settings by key.</summary>
public sealed record MoPubMediatedNetwork(string AdapterConfigurationClassName, IReadOnlyDictionary<string, string> NetworkConfiguration);
