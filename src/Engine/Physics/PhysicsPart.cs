using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// The physics world of a runtime, made the first time it is asked for.
public static class PhysicsPart
{
    extension(GameRuntime runtime)
    {
        /// The physics world.
        public PhysicsWorld Physics => runtime.Part(static r => new PhysicsWorld(r.Lifecycle));
    }
}
