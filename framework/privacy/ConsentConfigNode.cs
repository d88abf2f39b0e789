using Ambrel.Data;

namespace Ambrel.Privacy;

/// <summary>The consent service's settings, under "consent" in the framework configuration.</summary>
public sealed class ConsentConfigNode : ConfigNode
{
    public const string ConfigKey = "consent";

    /// <summary>Null when the configuration has no row list at all: then every type is asked for automatically.</summary>
    public List<ConsentTypeViewConfiguration>? consentTypeViewConfigurations;
    public string consentManagementViewTypeName = "";
    public string consentStatusDataTypeName = "";
    public bool maskAdvertisingIdentifierValueWhenNotRequired = true;

    public override string Key => ConfigKey;

    public override string DefaultNodeFileName => "Consent Config Node";
}
