using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Device.Tests.Ads;

/// <summary>
/// Every event of a plug-in surface, recorded as "EventName(arg, arg)" in the order raised, so that
/// a test can read a callback sequence and check that each callback of the surface can happen.
/// </summary>
internal sealed class EventTrace
{
    private readonly List<string> lines = new();
    private readonly HashSet<string> raised = new(StringComparer.Ordinal);
    private readonly Func<object?, string> describe;

    public EventTrace(object target, Func<object?, string>? describe = null)
    {
        this.describe = describe ?? Describe;
        Events = target.GetType().GetEvents(BindingFlags.Instance | BindingFlags.Public).Select(e => e.Name).ToArray();
        var record = GetType().GetMethod(nameof(Record), BindingFlags.Instance | BindingFlags.NonPublic)!;
        foreach (var info in target.GetType().GetEvents(BindingFlags.Instance | BindingFlags.Public))
        {
            var parameters = info.EventHandlerType!.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
            var body = Expression.Call(Expression.Constant(this), record, Expression.Constant(info.Name), args);
            info.AddEventHandler(target, Expression.Lambda(info.EventHandlerType, body, parameters).Compile());
        }
    }

    /// <summary>The names of all events of the surface.</summary>
    public IReadOnlyList<string> Events { get; }

    public IReadOnlyList<string> Lines => lines;

    /// <summary>Every event raised so far, by name, including those of lines already taken.</summary>
    public IReadOnlySet<string> Raised => raised;

    /// <summary>The lines since the last call.</summary>
    public List<string> Take()
    {
        var taken = lines.ToList();
        lines.Clear();
        return taken;
    }

    private void Record(string name, object?[] args)
    {
        raised.Add(name);
        lines.Add($"{name}({string.Join(", ", args.Select(describe))})");
    }

    private static string Describe(object? value) => value switch
    {
        null => "null",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
