namespace Tarvo.Engine.Core;

/// A component the interface's lists keep (an interface element): an object knows whether it has any
/// (<see cref="SceneObject.HasUiElements"/>), so those lists pass over the objects of the world without reading their
/// components.
public interface IScreenComponent;
