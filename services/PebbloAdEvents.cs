using Platform.Core;

namespace Services;

/// <summary>The facade's class-level ad events in one run: a fresh run starts with no listeners, and listeners may attach before the facade starts.</summary>
public sealed class PebbloAdEvents(Engine engine) : RunState<PebbloAdEvents>(engine)
{
    internal readonly RunEvent VideoSuccess = new();
    internal readonly RunEvent VideoFail = new();
    internal readonly RunEvent VideoCancel = new();
    internal readonly RunEvent VideoDisplay = new();
    internal readonly RunEvent VideoClick = new();
    internal readonly RunEvent InterstitialClose = new();
    internal readonly RunEvent InterstitialDisplay = new();
    internal readonly RunEvent InterstitialClick = new();
    internal readonly RunEvent InterstitialFail = new();
    internal readonly RunEvent BannerDisplay = new();
    internal readonly RunEvent BackFromBackground = new();
    internal readonly RunEvent LoginInGCSuccessfull = new();
    internal readonly RunEvent LoginInGCFail = new();
    internal readonly RunEvent LoggedOutGC = new();
}
