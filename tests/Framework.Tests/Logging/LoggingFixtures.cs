using System.Runtime.CompilerServices;
using Ambrel;
using Ambrel.FilteredLogger;
using Framework.Tests.Logging;

namespace Framework.Tests.Logging
{
    /// <summary>An output that keeps what it was given; outputs are created by type, so the record is shared.</summary>
    public sealed class RecordingOutput : ILoggerOutput
    {
        public static readonly List<(string Text, Severity Severity, uint Priority)> Entries = new();
        public static int Instances;

        public RecordingOutput() => Instances++;

        public void Log(object message, uint priority, Severity severity, object? context) => Log(message, priority, severity);

        public void Log(object message, uint priority, Severity severity) => Entries.Add((message.ToString()!, severity, priority));

        public static void Clear()
        {
            Entries.Clear();
            Instances = 0;
        }
    }

    public sealed class TestOutputConfig : ILoggerOutputConfig
    {
        public List<CategoryConfig>? Categories { get; set; }

        public Severity TypeFilter { get; set; } = (Severity)0x7FFFFFFF;

        public Type OutputProviderType { get; set; } = typeof(RecordingOutput);

        public bool DisableBuiltInOutput { get; set; }
    }

    /// <summary>Counts how often it is turned into text, to see when a format is applied.</summary>
    public sealed class CountingArg
    {
        public int Formatted;

        public override string ToString()
        {
            Formatted++;
            return "arg";
        }
    }
}

namespace Ambrel.CrossPromo
{
    public static class BannerView
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Show(string text, uint priority = 0) => Log.Info(text, priority);

        public static void Hide(string text) => Log.Info(text);

        // Each logs once with its call site and once through the argument-array form, which has none.
        public static Action Deferred(string text) => () =>
        {
            Log.Info(text);
            Log.InfoFormat("{0}{1}{2}{3}", text, "", "", "");
        };

        public static async Task ShowAsync(string text)
        {
            await Task.CompletedTask;
            Log.Info(text);
            Log.InfoFormat("{0}{1}{2}{3}", text, "", "", "");
        }

        public static void Count(CountingArg arg) => Log.InfoFormat("{0} {1} {2}", arg, arg, arg);

        public static void CountMany(CountingArg arg) => Log.InfoFormat("{0} {1} {2} {3}", arg, arg, arg, arg);

        public static bool CanShow() => Log.CanDisplayLog(Severity.Info);
    }

    public static class Carousel<T>
    {
        public static void Show(T item) => Log.InfoFormat("{0}", item);
    }
}

namespace Ambrel.Assets
{
    public static class CacheProbe
    {
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static void Load(string text) => Log.Info(text);
    }
}

public static class Player
{
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void Prepare(string text) => Ambrel.Log.Info(text);
}
