namespace Smashyard.Engine.Physics;

/// <summary>The rigid-body world of one game.</summary>
public sealed class PhysicsWorld
{
    private readonly GameContext ctx;
    internal PhysicsWorld(GameContext ctx) { this.ctx = ctx; }
    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }
    internal void SyncTransforms(float alpha) { }
}
