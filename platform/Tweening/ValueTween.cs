namespace Platform.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/>, written through a setter on every step.</summary>
internal sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? read;
    private readonly Action<T> write;
    private readonly Func<T, T, float, T> interpolate;
    private readonly T end;
    private T start;

    /// <param name="read">Reads the start value when the tween starts playing; null when <paramref name="start"/> is given.</param>
    internal ValueTween(TweenManager manager, float seconds, object? target, T start, T end, Func<T>? read, Action<T> write, Func<T, T, float, T> interpolate)
        : base(manager, seconds, target)
    {
        ArgumentNullException.ThrowIfNull(write);
        this.start = start;
        this.end = end;
        this.read = read;
        this.write = write;
        this.interpolate = interpolate;
    }

    private protected override void Begin()
    {
        if (read is not null)
            start = read();
    }

    // The ends are written as given rather than interpolated, so a finished tween is exact.
    private protected override void Apply(float eased) =>
        write(eased == 0f ? start : eased == 1f ? end : interpolate(start, end, eased));
}
