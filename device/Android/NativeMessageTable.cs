using System.Collections.Frozen;
using Platform.Core;

namespace Device.Android;

/// <summary>
/// The methods native messages may call on one type of receiver, by the method name the native
/// side sends; each is handed the message's text (a receiver that takes no text ignores it).
/// </summary>
public sealed class NativeMessageTable
{
    private readonly FrozenDictionary<string, Action<Component, string>> receivers;

    private NativeMessageTable(FrozenDictionary<string, Action<Component, string>> receivers) => this.receivers = receivers;

    /// <exception cref="ArgumentException">A method name is in the table twice.</exception>
    public static NativeMessageTable For<T>(params (string Method, Action<T, string> Receive)[] rows) where T : Component
    {
        var table = new Dictionary<string, Action<Component, string>>(StringComparer.Ordinal);
        foreach (var (method, receive) in rows)
        {
            if (!table.TryAdd(method, (component, text) => receive((T)component, text)))
                throw new ArgumentException($"{typeof(T).Name} receives {method} twice", nameof(rows));
        }
        return new NativeMessageTable(table.ToFrozenDictionary(StringComparer.Ordinal));
    }

    /// <summary>Calls the receiver of <paramref name="method"/> on <paramref name="component"/>; false when this table has none.</summary>
    public bool TryReceive(Component component, string method, string text)
    {
        if (!receivers.TryGetValue(method, out var receive))
            return false;
        receive(component, text);
        return true;
    }
}
