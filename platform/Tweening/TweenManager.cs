namespace Platform.Tweening;

/// <summary>The engine's running tweens and delayed calls, advanced once per frame.</summary>
public sealed class TweenManager
{
    internal TweenManager(Core.Engine engine) => Engine = engine;

    internal Core.Engine Engine { get; }

    internal void Update(float scaledSeconds, float unscaledSeconds)
    {
    }
}
