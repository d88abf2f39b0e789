using Platform.Core;
using Platform.Diagnostics;
using Platform.Rendering;

namespace Game.View;

/// <summary>
/// Picks the rendering quality once per installation. The first run starts at the highest level
/// and, after a 3 s warm-up, steps down one level per <see cref="updateInterval"/> while the
/// average frame rate of that interval stays below <see cref="TargetFrameRate"/>; the first level
/// that keeps up (or the lowest) is stored under "QualityID" and applied on every later run.
/// </summary>
public sealed class QualityController : Component
{
    public const string QualityIdKey = "QualityID";
    public const float TargetFrameRate = 30f;
    public const float WarmUpSeconds = 3f;

    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float intervalTimeleft;
    public int intervalsChecked;
    public bool qualitySet;
    public float startCheckingTime;
    public int quality = QualitySettings.HighestLevel;

    protected override void Start()
    {
        quality = Engine.Preferences.GetInt(QualityIdKey, -1);
        if (quality >= 0)
        {
            Apply(quality);
            qualitySet = true;
        }
        else
            quality = QualitySettings.HighestLevel;
        startCheckingTime = (float)Engine.Time.Time;
    }

    protected override void Update()
    {
        if (qualitySet)
            return;
        var time = Engine.Time;
        intervalTimeleft -= time.DeltaTime;
        // A paused frame has no rate; it neither counts nor divides by zero.
        if (time.DeltaTime > 0)
        {
            accum += time.TimeScale / time.DeltaTime;
            frames++;
        }
        if (intervalTimeleft > 0)
            return;
        intervalsChecked++;
        if (time.Time - startCheckingTime > WarmUpSeconds)
        {
            if (frames > 0 && accum / frames < TargetFrameRate && quality > 0)
            {
                quality--;
                Apply(quality);
            }
            else
            {
                Engine.Preferences.SetInt(QualityIdKey, quality);
                Engine.Preferences.Save();
                qualitySet = true;
            }
        }
        accum = 0;
        frames = 0;
        intervalTimeleft = updateInterval;
    }

    private void Apply(int level)
    {
        Engine.Log.Write(LogLevel.Info, "Quality set to: " + level);
        Engine.GetSystem<QualitySettings>().Level = level;
    }
}
