namespace Platform.Core;

/// <summary>
/// The place of each kind of shared run part in an engine's table (<see cref="Engine.GetShared"/>):
/// a number per type, handed out once per process. It numbers types, not runs, so what a run does
/// never depends on it.
/// </summary>
internal static class SharedSlot
{
    public const int Initial = 8;

    private static int count;

    /// <summary>The table index of shared parts of type <typeparamref name="T"/>.</summary>
    public static class Of<T>
    {
        public static readonly int Index = Interlocked.Increment(ref count) - 1;
    }
}
