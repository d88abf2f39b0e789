namespace Ambrel;

/// <summary>A previous full name of the marked type, so that configuration written with it still resolves.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Interface | AttributeTargets.Struct | AttributeTargets.Enum, AllowMultiple = true, Inherited = false)]
public sealed class FormerlyKnownAsAttribute(string previousName) : Attribute
{
    public string PreviousName { get; } = previousName;
}
