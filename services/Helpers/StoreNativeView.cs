namespace Services.Helpers;

/// <summary>The store page of an app; it opens only on another platform, so here it does nothing.</summary>
public static class StoreNativeView
{
    public static void ShowAppInStore(string appId)
    {
    }

    public static void ShowAppInStore(string appid, bool landscape)
    {
    }
}
