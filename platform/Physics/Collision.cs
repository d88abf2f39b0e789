namespace Platform.Physics;

/// <summary>One collision begin as a component receives it. Valid only during the callback.</summary>
public sealed class Collision
{
}
