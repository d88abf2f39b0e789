namespace Platform.Timing;

/// <summary>Where the host reads how much real time a frame took.</summary>
public interface IFrameClock
{
    /// <summary>Real seconds since the previous call (the first call returns the first frame's length).</summary>
    double NextFrameSeconds();
}
