namespace Ambrel.Data;

/// <summary>A value that tells its observers when it changes.</summary>
public class SmartProperty<T>
{
    private T value;

    public SmartProperty(T value = default!) => this.value = value;

    /// <summary>Raised with the new value after a change.</summary>
    public event Action<T>? ValueChanged;

    /// <summary>Raised with (old, new) after a change.</summary>
    public event Action<T, T>? ValueChangedFrom;

    public T Value
    {
        get => value;
        set => Update(value);
    }

    /// <summary>Sets the value; true when it differed and observers were told.</summary>
    public bool Update(T newValue)
    {
        if (EqualityComparer<T>.Default.Equals(value, newValue))
            return false;
        var old = value;
        value = newValue;
        ValueChanged?.Invoke(newValue);
        ValueChangedFrom?.Invoke(old, newValue);
        return true;
    }

    public static implicit operator T(SmartProperty<T> property) => property.value;

    public override string? ToString() => value?.ToString();
}
