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

    /// An object whose components have not come to life yet (a copy made ahead for its template's pool, or a part of a
    /// scene hidden when it loads): its parts may be made now, out of play, for its first life.
    void MadeAhead(SceneObject obj);

    /// A component that never came to life is destroyed for good (not kept for a recycled copy): what was made ahead
    /// for it goes.
    void ComponentDropped(Component c);

    /// A scene has been built and its pools filled, before its first frame: the watcher readies what the scene's play
    /// will need.
    void SceneReady(Scene scene);
}
