using Platform.Core;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Plays an animation file into a texture, in real time (not slowed by the time scale). Frames are
/// scaled to the target texture's size; the window shows the texture wherever it is drawn. When the
/// clip's end is reached <see cref="LoopPointReached"/> is raised: a looping player then starts over,
/// any other stops on its last frame. A file that cannot be decoded sets <see cref="Error"/> and
/// raises <see cref="ErrorReceived"/> from <see cref="Play"/>; nothing is drawn and nothing throws.
/// </summary>
/// <remarks>Main thread. Events are raised from <see cref="Play"/> and from the frame update.</remarks>
public sealed class VideoPlayer : Component
{
    private string url = "";
    private VideoClip? clip;
    private double time;
    private int shownFrame = -1;
    private int[]? columnMap;
    private int[]? rowMap;
    private (int Width, int Height) mappedFrameSize;

    public VideoSource Source { get; set; } = VideoSource.Url;

    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.RenderTexture;

    public Texture? TargetTexture { get; set; }

    public VideoAudioOutputMode AudioOutputMode { get; set; } = VideoAudioOutputMode.None;

    public bool IsLooping { get; set; }

    /// <summary>The local file to play; setting another one stops the player.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url)
                return;
            Stop();
            url = value;
            if (Source == VideoSource.Url)
                clip = null;
            Error = null;
        }
    }

    /// <summary>The clip to play when <see cref="Source"/> is <see cref="VideoSource.VideoClip"/>; once decoded, the URL's clip.</summary>
    public VideoClip? Clip
    {
        get => clip;
        set
        {
            Stop();
            clip = value;
            Error = null;
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPrepared => clip is not null;

    /// <summary>Why the last <see cref="Play"/> could not start; null when it could.</summary>
    public string? Error { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time => time;

    public double Length => clip?.Length ?? 0;

    /// <summary>The frame last drawn, or -1.</summary>
    public int Frame => shownFrame;

    /// <summary>The clip's end was reached (each time, when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Decodes the file if needed (once per run: see <see cref="DecodedFiles"/>) and plays from where it was paused (or the start); a file that cannot be decoded reports its error.</summary>
    public void Play()
    {
        if (clip is null)
        {
            var result = Source == VideoSource.Url
                ? (string.IsNullOrEmpty(url) ? VideoDecodeResult.Failure("No file to play.") : DecodedFiles.For(Engine).Get(VideoDecoder.Decoding, url))
                : VideoDecodeResult.Failure("No clip to play.");
            if (result.Clip is null)
            {
                Error = result.Error;
                IsPlaying = false;
                ErrorReceived?.Invoke(this, result.Error!);
                return;
            }
            clip = result.Clip;
        }
        Error = null;
        IsPlaying = true;
        Draw(force: true);
    }

    public void Pause() => IsPlaying = false;

    /// <summary>Stops and goes back to the start; the last frame stays in the texture.</summary>
    public void Stop()
    {
        IsPlaying = false;
        time = 0;
        shownFrame = -1;
    }

    /// <summary>Moves playback on by <paramref name="seconds"/>, as a frame of that length does.</summary>
    public void Advance(double seconds)
    {
        if (!IsPlaying || clip is null || !(seconds > 0))
            return;
        time += seconds;
        var length = clip.Length;
        if (time >= length)
        {
            if (IsLooping)
            {
                time %= length;
                Draw(force: false);
                LoopPointReached?.Invoke(this);
                return;
            }
            time = length;
            IsPlaying = false;
            Draw(force: false);
            LoopPointReached?.Invoke(this);
            return;
        }
        Draw(force: false);
    }

    protected internal override void Update() => Advance(Engine.Time.UnscaledDeltaTime);

    private void Draw(bool force)
    {
        if (clip is null)
            return;
        var index = clip.FrameAt(time);
        if (!force && index == shownFrame)
            return;
        shownFrame = index;
        if (RenderMode != VideoRenderMode.RenderTexture || TargetTexture is not { } target)
            return;
        Blit(clip.Frames[index], target.Pixels);
        target.Pixels.MarkChanged();
    }

    /// <summary>Copies the frame into the target, scaled to its size by nearest pixel.</summary>
    private void Blit(Pixels frame, Pixels target)
    {
        if (target.Width == 0 || target.Height == 0)
            return;
        if (columnMap?.Length != target.Width || rowMap?.Length != target.Height || mappedFrameSize != (frame.Width, frame.Height))
        {
            mappedFrameSize = (frame.Width, frame.Height);
            columnMap = new int[target.Width];
            rowMap = new int[target.Height];
            for (var x = 0; x < target.Width; x++)
                columnMap[x] = (int)((x + 0.5) * frame.Width / target.Width);
            for (var y = 0; y < target.Height; y++)
                rowMap[y] = (int)((y + 0.5) * frame.Height / target.Height);
        }
        for (var y = 0; y < target.Height; y++)
        {
            var sourceRow = rowMap[y] * frame.Width;
            var targetRow = y * target.Width;
            for (var x = 0; x < target.Width; x++)
                target.Data[targetRow + x] = frame.Data[sourceRow + columnMap[x]];
        }
    }
}
