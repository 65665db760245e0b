namespace Tarvo.Engine.Core;

/// A component the world's drawing keeps in its list (a drawable or a camera): its starting and stopping are reported
/// one by one (<see cref="ObjectLifecycle.DrawnChange"/>), so the drawing need not ask every drawable again.
public interface IDrawnComponent;
