namespace Ambrel.CrossPromo;

/// <summary>What an ad filter is told about an ad. The queues fill both identifiers with the promoted app's identifier.</summary>
public readonly record struct AdFilterArgs(string bundleId, string numericId, string advertisingIdentifier, string idfv, string name);
