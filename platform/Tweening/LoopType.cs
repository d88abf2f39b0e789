namespace Platform.Tweening;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop plays from the start value to the end value again.</summary>
    Restart,

    /// <summary>Each loop plays forward to the end value and back to the start value.</summary>
    PingPong,
}
