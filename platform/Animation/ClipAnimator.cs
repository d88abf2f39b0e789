using System.Numerics;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Plays one of its named clips at a time on its own object, offsetting the pose the object had
/// when it woke. Clips loop; time runs in scaled game time times <see cref="Speed"/>.
/// </summary>
public sealed class ClipAnimator : Component
{
    private Vector3 restPosition;
    private Quaternion restRotation = Quaternion.Identity;
    private bool hasRest;
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    public List<ProceduralClip> Clips { get; set; } = new();

    public float Speed { get; set; } = 1f;

    /// <summary>A clip to start when the object wakes; empty starts nothing.</summary>
    public string PlayOnAwake { get; set; } = "";

    public ProceduralClip? CurrentClip { get; private set; }

    /// <summary>Cycles played of the current clip: 0.25 is a quarter into the first cycle, 1.25 a quarter into the second.</summary>
    public float NormalizedTime { get; private set; }

    public bool IsPlaying => CurrentClip is not null;

    /// <summary>
    /// When off, clips only turn the object and leave its position at rest, as an animated body
    /// whose placement belongs to something else (physics, a parent) needs.
    /// </summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Raised with (previous, current) whenever the playing clip changes, including to and from none.</summary>
    public event Action<ProceduralClip?, ProceduralClip?>? ClipChanged;

    /// <summary>Raised with the trigger's name when <see cref="SetTrigger"/> fires it.</summary>
    public event Action<string>? TriggerFired;

    /// <summary>
    /// Fires a named trigger: it stays set until <see cref="ResetTrigger"/> or until it starts the
    /// clip of the same name, which it does at once when there is one.
    /// </summary>
    public void SetTrigger(string name)
    {
        triggers.Add(name);
        TriggerFired?.Invoke(name);
        if (GetClip(name) is not null)
        {
            triggers.Remove(name);
            Play(name);
        }
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public ProceduralClip? GetClip(string name) => Clips.Find(c => c.Name == name);

    /// <summary>The length in seconds of the named clip, or 0 when there is none.</summary>
    public float GetClipLength(string name) => GetClip(name)?.Length ?? 0f;

    /// <summary>Starts the named clip at <paramref name="normalizedTime"/>; an unknown name stops playback and returns false.</summary>
    public bool Play(string name, float normalizedTime = 0f)
    {
        CaptureRest();
        var previous = CurrentClip;
        CurrentClip = GetClip(name);
        NormalizedTime = CurrentClip is null ? 0f : normalizedTime;
        if (previous != CurrentClip)
            ClipChanged?.Invoke(previous, CurrentClip);
        Apply();
        return CurrentClip is not null;
    }

    /// <summary>Stops and puts the object back to its rest pose.</summary>
    public void Stop()
    {
        var previous = CurrentClip;
        CurrentClip = null;
        NormalizedTime = 0f;
        if (hasRest)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalRotation = restRotation;
        }
        if (previous is not null)
            ClipChanged?.Invoke(previous, null);
    }

    protected internal override void Awake()
    {
        CaptureRest();
        if (PlayOnAwake.Length > 0)
            Play(PlayOnAwake);
    }

    protected internal override void Update()
    {
        if (CurrentClip is not { } clip)
            return;
        NormalizedTime += Engine.Time.DeltaTime * Speed / MathF.Max(clip.Length, 1e-3f);
        Apply();
    }

    private void CaptureRest()
    {
        if (hasRest)
            return;
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        hasRest = true;
    }

    private void Apply()
    {
        if (CurrentClip is not { } clip)
            return;
        var (offset, turn) = clip.Sample(NormalizedTime);
        Transform.LocalPosition = ApplyRootMotion ? restPosition + offset : restPosition;
        Transform.LocalRotation = restRotation * turn;
    }
}
