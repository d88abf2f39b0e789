namespace Ambrel.CrossPromo;

/// <summary>A store-attribution signature of another platform; nothing on this one asks for it.</summary>
public interface IAdSignature
{
    string Signature { get; }

    string Nonce { get; }

    long Timestamp { get; }

    ushort CampaignId { get; }

    string PromotedAppId { get; }

    string PromotingAppId { get; }
}
