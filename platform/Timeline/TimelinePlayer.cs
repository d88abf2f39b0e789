using Platform.Core;

namespace Platform.Timeline;

/// <summary>
/// Plays keyed tracks over time, each moving one object. Time runs in scaled game time from
/// <see cref="Play"/> until the longest track ends (or for ever with <see cref="Loop"/>).
/// </summary>
public sealed class TimelinePlayer : Component
{
    public List<TimelineTrack> Tracks { get; set; } = new();

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    public float Time { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Duration
    {
        get
        {
            var d = 0f;
            foreach (var track in Tracks)
                d = MathF.Max(d, track.Duration);
            return d;
        }
    }

    /// <summary>Raised once when a non-looping play reaches its end.</summary>
    public event Action? Stopped;

    /// <summary>Starts from the beginning and puts every track at its first pose at once.</summary>
    public void Play()
    {
        Time = 0f;
        IsPlaying = true;
        Evaluate();
    }

    public void Stop() => IsPlaying = false;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying)
            return;
        Time += Engine.Time.DeltaTime;
        var duration = Duration;
        if (Time >= duration)
        {
            if (Loop && duration > 0)
            {
                Time %= duration;
            }
            else
            {
                Time = duration;
                Evaluate();
                IsPlaying = false;
                Stopped?.Invoke();
                return;
            }
        }
        Evaluate();
    }

    private void Evaluate()
    {
        foreach (var track in Tracks)
            track.Evaluate(Time);
    }
}
