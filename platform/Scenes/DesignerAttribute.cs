namespace Platform.Scenes;

/// <summary>Marks a non-public field or property as a designer value that level files may set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DesignerAttribute : Attribute;
