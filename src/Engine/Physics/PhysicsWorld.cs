namespace Vexa.Engine;

/// <summary>The rigid-body world stepped once per physics step by the runtime.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly Runtime _runtime;
    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    internal void Step(float dt) { _ = _runtime; _ = dt; }
    internal void DeliverEvents() { }
    public void Dispose() { }
}
