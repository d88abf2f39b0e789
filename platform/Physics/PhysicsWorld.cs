namespace Platform.Physics;

/// <summary>The engine's rigid-body world, stepped at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Core.Engine engine) => Engine = engine;

    internal Core.Engine Engine { get; }

    /// <summary>Advances the simulation by one fixed step and collects the contact events.</summary>
    internal void Step(float seconds)
    {
    }

    /// <summary>Calls the contact callbacks collected during the step.</summary>
    internal void DispatchContacts()
    {
    }

    public void Dispose()
    {
    }
}
