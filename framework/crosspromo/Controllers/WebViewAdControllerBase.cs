namespace Ambrel.CrossPromo;

/// <summary>
/// What the web-view units' controllers share: handing out the next ready ad under a fresh
/// identifier, keeping it in the unit's table, and routing the native side's "shown" and "click"
/// events to it. The units add their own events and how an ad leaves the table.
/// </summary>
/// <typeparam name="TAd">The unit's ad; its type name names the unit in log messages.</typeparam>
public abstract class WebViewAdControllerBase<TAd> : AdUnitControllerBase
    where TAd : WebViewAd
{
    private static readonly string UnitName = typeof(TAd).Name;
    private AdIdentifiers? identifiers;

    protected WebViewAdControllerBase(CrossPromoService service)
        : base(service)
    {
    }

    /// <summary>The ads handed out and not yet gone, by identifier.</summary>
    protected abstract IDictionary<string, TAd> AdsById { get; }

    /// <summary>Whether an event for an identifier not in the table is warned about (the banner ignores it silently).</summary>
    protected virtual bool WarnsOnUnknownAd => true;

    protected abstract TAd CreateAd(string id, AdData ad, string placement);

    /// <summary>Handles the unit's own events besides "shown" and "click"; false for an event the unit does not know.</summary>
    protected abstract bool HandleUnitEvent(string adId, string eventId, string data);

    public override IAd? GetAdForPlacement(string placement)
    {
        var ad = NextReadyAd(placement);
        if (ad is null)
            return null;
        // Seeded by the unit, so that each unit names its ads the same way on every run.
        identifiers ??= new AdIdentifiers((int)SupportedAdUnit);
        var id = identifiers.Next();
        var created = CreateAd(id, ad, placement);
        AdsById[id] = created;
        return created;
    }

    public void OnAdExecuted(string id, bool success)
    {
        if (AdsById.TryGetValue(id ?? "", out var ad))
            ad.OnShowResult(success);
        else
            WarnNoLongerAvailable("an 'executed'");
    }

    public void OnAdClicked(string id)
    {
        if (AdsById.TryGetValue(id ?? "", out var ad))
            ad.Click();
        else
            WarnNoLongerAvailable("a 'clicked'");
    }

    /// <param name="anEvent">The event with its article, as in "a 'hidden'".</param>
    protected void WarnNoLongerAvailable(string anEvent)
    {
        if (WarnsOnUnknownAd)
            Log.Warning("Received " + anEvent + " event for " + UnitName.ToLowerInvariant() + " which is no longer available.");
    }

    /// <summary>Routes one native event to <paramref name="current"/>, the unit's registered controller.</summary>
    protected static void DispatchAdEvent(WebViewAdControllerBase<TAd>? current, string adId, string eventId, string data)
    {
        if (current is null)
        {
            Log.Error("[CP] " + UnitName + " event received, but the controller is not set!");
            return;
        }
        switch (eventId)
        {
            case "shown":
                current.OnAdExecuted(adId, AdEventData.ParseBool(data));
                break;
            case "click":
                current.OnAdClicked(adId);
                break;
            default:
                if (!current.HandleUnitEvent(adId, eventId, data))
                    Log.Error("[CP] Unrecognized ad event " + eventId + " for " + UnitName.ToLowerInvariant() + " with id " + adId + " and data: " + data);
                break;
        }
    }
}
