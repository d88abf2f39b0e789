using Ambrel;
using Services.Crash;
using Services.Messaging;

namespace Services.Hosting;

/// <summary>The framework services the services layer brings: registered before the framework starts, so that its registry creates them.</summary>
public static class ServicesRegistration
{
    public static void RegisterFrameworkServices()
    {
        CoreServiceRegistry.Register<AndroidFirebaseCrashlyticsService>();
        CoreServiceRegistry.Register<AndroidFirebaseMessagingService>();
    }
}
