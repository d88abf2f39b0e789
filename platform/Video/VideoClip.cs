using Platform.Rendering;

namespace Platform.Video;

/// <summary>A decoded animation: its frames in order, each shown for its own duration.</summary>
public sealed class VideoClip
{
    private readonly double[] frameEnds;

    /// <param name="frames">At least one frame, all of the same size.</param>
    /// <param name="frameSeconds">How long each frame is shown; positive.</param>
    public VideoClip(IReadOnlyList<Pixels> frames, IReadOnlyList<double> frameSeconds, string name = "")
    {
        if (frames.Count == 0)
            throw new ArgumentException("A clip has at least one frame.", nameof(frames));
        if (frameSeconds.Count != frames.Count)
            throw new ArgumentException("Every frame needs its duration.", nameof(frameSeconds));
        Frames = frames;
        Name = name;
        frameEnds = new double[frames.Count];
        var end = 0.0;
        for (var i = 0; i < frames.Count; i++)
        {
            if (!(frameSeconds[i] > 0))
                throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds[i], "A frame lasts a positive number of seconds.");
            end += frameSeconds[i];
            frameEnds[i] = end;
        }
    }

    public IReadOnlyList<Pixels> Frames { get; }

    public int Width => Frames[0].Width;

    public int Height => Frames[0].Height;

    /// <summary>Seconds from the first frame's start to the last frame's end.</summary>
    public double Length => frameEnds[^1];

    public string Name { get; }

    /// <summary>The frame shown <paramref name="seconds"/> into the clip; the last one at and after its end.</summary>
    public int FrameAt(double seconds)
    {
        var index = Array.BinarySearch(frameEnds, seconds);
        // An exact hit is the end of that frame, so the next one is showing.
        index = index >= 0 ? index + 1 : ~index;
        return Math.Min(index, frameEnds.Length - 1);
    }
}
