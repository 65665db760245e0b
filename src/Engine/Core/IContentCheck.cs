namespace Tarvo.Engine.Core;

/// A component that can check its settings against the whole scene it sits in (run by content validation).
public interface IContentCheck
{
    /// Reports each problem found, as one line naming the field.
    void Check(Scene scene, Action<string> problem);
}
