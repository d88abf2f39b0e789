using System.Collections;
using System.Globalization;
using Platform.Routines;
using Services.RemoteConfig;

namespace Services;

public sealed partial class Pebblo
{
    /// <summary>
    /// Starts remote configuration once: after "delay_for_remote_config" seconds of real time when
    /// that is a positive number, the "FirebaseRemoteConfig" object is created under the facade, its
    /// bridge initialised, and every successful initialisation followed by a fetch.
    /// </summary>
    internal void InitRemoteConfig()
    {
        var delayText = GetLocalParameter("delay_for_remote_config");
        if (double.TryParse(delayText, NumberStyles.Float, CultureInfo.InvariantCulture, out var delay) && delay > 0)
            StartRoutine(StartRemoteConfigAfter((float)delay));
        else
            StartRemoteConfig();
    }

    private IEnumerator StartRemoteConfigAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        StartRemoteConfig();
    }

    private void StartRemoteConfig()
    {
        if (FirebaseRemoteConfig.FirebaseConfigInitialized)
            return;
        AddChild<FirebaseRemoteConfig>(FirebaseRemoteConfig.ObjectName);
        BackFromBackgroundEvent += FirebaseRemoteConfig.FetchFirebaseRemoteConfig;
        FirebaseRemoteConfig.Initialize();
        FirebaseRemoteConfig.FirebaseRemoteConfigInitializedSuccessfulEvent += FirebaseRemoteConfig.FetchFirebaseRemoteConfig;
    }
}
