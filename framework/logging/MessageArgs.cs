using System.Globalization;

namespace Ambrel.FilteredLogger;

/// <summary>
/// A format with its arguments, passed by reference so that a rejected message costs no copy and
/// no formatting. Up to three arguments are held inline; more go through <see cref="parameters"/>.
/// </summary>
public struct MessageArgs : IMessageSource
{
    public const short ParametersArray = 0x7FFF;

    public string format;
    public object? arg1;
    public object? arg2;
    public object? arg3;
    public short argsCount;
    public object?[]? parameters;

    public MessageArgs(string format, object?[]? parameters)
    {
        this.format = format;
        arg1 = arg2 = arg3 = null;
        argsCount = ParametersArray;
        this.parameters = parameters;
    }

    public MessageArgs(string format, object? arg1)
    {
        this.format = format;
        this.arg1 = arg1;
        arg2 = arg3 = null;
        argsCount = 1;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1, object? arg2)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        arg3 = null;
        argsCount = 2;
        parameters = null;
    }

    public MessageArgs(string format, object? arg1, object? arg2, object? arg3)
    {
        this.format = format;
        this.arg1 = arg1;
        this.arg2 = arg2;
        this.arg3 = arg3;
        argsCount = 3;
        parameters = null;
    }

    public readonly string GetMessage() => argsCount switch
    {
        1 => string.Format(CultureInfo.CurrentCulture, format, arg1),
        2 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2),
        3 => string.Format(CultureInfo.CurrentCulture, format, arg1, arg2, arg3),
        // A lone null argument arrives as a null array; it stands for one null value.
        ParametersArray => string.Format(CultureInfo.CurrentCulture, format, parameters ?? [null]),
        _ => format,
    };

    readonly object IMessageSource.Build() => GetMessage();
}
