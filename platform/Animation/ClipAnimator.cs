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

    public List<ProceduralClip> Clips { get; set; } = new();

    public float Speed { get; set; } = 1f;

    /// <summary>A clip to start when the object wakes; empty starts nothing.</summary>
    public string PlayOnAwake { get; set; } = "";

    public ProceduralClip? CurrentClip { get; private set; }

    /// <summary>Cycles played of the current clip: 0.25 is a quarter into the first cycle, 1.25 a quarter into the second.</summary>
    public float NormalizedTime { get; private set; }

    public bool IsPlaying => CurrentClip is not null;

    public ProceduralClip? GetClip(string name) => Clips.Find(c => c.Name == name);

    /// <summary>The length in seconds of the named clip, or 0 when there is none.</summary>
    public float GetClipLength(string name) => GetClip(name)?.Length ?? 0f;

    /// <summary>Starts the named clip at <paramref name="normalizedTime"/>; an unknown name stops playback and returns false.</summary>
    public bool Play(string name, float normalizedTime = 0f)
    {
        CaptureRest();
        CurrentClip = GetClip(name);
        NormalizedTime = CurrentClip is null ? 0f : normalizedTime;
        Apply();
        return CurrentClip is not null;
    }

    /// <summary>Stops and puts the object back to its rest pose.</summary>
    public void Stop()
    {
        CurrentClip = null;
        NormalizedTime = 0f;
        if (hasRest)
        {
            Transform.LocalPosition = restPosition;
            Transform.LocalRotation = restRotation;
        }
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
        Transform.LocalPosition = restPosition + offset;
        Transform.LocalRotation = restRotation * turn;
    }
}
