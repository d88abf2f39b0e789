using System.Globalization;

namespace Ambrel.FilteredLogger;

/// <summary>
/// A message as given by the caller, turned into what an output receives only for an output that
/// accepts it. Implemented by structs, so the logger's write loop is specialised per kind and a
/// rejected message costs no allocation or boxing.
/// </summary>
internal interface IMessageSource
{
    object Build();
}

internal readonly struct PlainMessage(object message) : IMessageSource
{
    public object Build() => message;
}

internal readonly struct BuiltMessage(Func<string> builder) : IMessageSource
{
    public object Build() => builder();
}

internal readonly struct FormatMessage<T1>(string format, T1 arg1) : IMessageSource
{
    public object Build() => string.Format(CultureInfo.CurrentCulture, format, arg1);
}

internal readonly struct FormatMessage<T1, T2>(string format, T1 arg1, T2 arg2) : IMessageSource
{
    public object Build() => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2);
}

internal readonly struct FormatMessage<T1, T2, T3>(string format, T1 arg1, T2 arg2, T3 arg3) : IMessageSource
{
    public object Build() => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3);
}
