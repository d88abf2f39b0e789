namespace Ambrel.Data;

/// <summary>The JSON kind a tree value was read as; the value itself is always held as text.</summary>
public enum JsonValueType
{
    String = 0,
    Object = 1,
    Number = 2,
    Boolean = 3,
    Array = 4,
    Null = 5,
}
