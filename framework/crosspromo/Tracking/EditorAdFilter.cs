namespace Ambrel.CrossPromo;

/// <summary>Accepts every ad; for runs without a device to ask.</summary>
public sealed class EditorAdFilter : IAdFilter
{
    public void Initialize()
    {
    }

    public void Deinitialize()
    {
    }

    public bool CanShowAd(AdFilterArgs args) => true;
}
