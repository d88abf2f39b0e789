namespace Ambrel.CrossPromo;

/// <summary>Decides whether an ad may be queued for download and offered at all.</summary>
public interface IAdFilter
{
    void Initialize();

    void Deinitialize();

    bool CanShowAd(AdFilterArgs args);
}
