namespace Tarvo.Engine.Core;

/// <summary>A part of the runtime that follows the core's objects without the core knowing it: told when a component
/// is made and destroyed, and when an object that carries the part's things moves.</summary>
/// <remarks>The physics world is the one: it counts the components that hear continuing contacts and keeps the
/// bodies of moved objects in step.</remarks>
internal interface IObjectWatcher
{
    /// A component came to life (its first activation).
    void ComponentCreated(Component c);

    /// A component that had come to life is destroyed.
    void ComponentDestroyed(Component c);

    /// An object that carries bodies moved: <paramref name="byCode"/> when code placed it, else carried along by a
    /// parent (a parent's body, or a change of parent).
    void Moved(SceneObject obj, bool byCode);

    /// A copy of a template was made ahead for its pool, never to be active until used: its parts may be made now.
    void MadeAhead(SceneObject copy);
}
