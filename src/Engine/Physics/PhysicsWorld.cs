namespace LotPilot.Engine;

/// <summary>The ground-plane physics of a runtime (stub; filled in by the physics layer).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal void Step(float dt)
    {
    }

    internal void OnHierarchyChanged(GameObject go)
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>A collision shape (stub).</summary>
public abstract class Collider : Component
{
    public bool isTrigger;
}
