namespace Platform.Audio;

/// <summary>
/// Where in its clip a voice is, worked out from time and pitch: the position moves at the pitch
/// rate and is re-based whenever the pitch or looping changes, so a change applies from then on.
/// </summary>
internal sealed class PlaybackClock(double length)
{
    private double basePosition;
    private double baseTime;
    private float pitch = 1f;
    private bool loop;
    private bool playing;

    public double Length { get; } = length;

    public bool Loop => loop;

    public void Start(double now)
    {
        basePosition = 0;
        baseTime = now;
        playing = Length > 0;
    }

    public void Stop() => playing = false;

    // Re-based before the change, so the new value applies from now on; no closures, as voices
    // are re-pitched and re-looped on every play of the game's sound pool.
    public void SetPitch(float value, double now)
    {
        Rebase(now);
        pitch = value;
    }

    public void SetLoop(bool value, double now)
    {
        Rebase(now);
        loop = value;
    }

    public bool IsPlaying(double now)
    {
        // A loop never ends by itself; a single play ends once its position passes the length.
        if (playing && !loop && Raw(now) >= Length)
            playing = false;
        return playing;
    }

    public double Position(double now)
    {
        if (!IsPlaying(now))
            return 0;
        var raw = Raw(now);
        return loop ? raw % Length : raw;
    }

    // Negative and zero pitches hold the position: nothing plays backwards here.
    private double Raw(double now) => basePosition + Math.Max(0, now - baseTime) * Math.Max(0f, pitch);

    private void Rebase(double now)
    {
        if (IsPlaying(now))
        {
            basePosition = Position(now);
            baseTime = Math.Max(now, baseTime);
        }
    }
}
