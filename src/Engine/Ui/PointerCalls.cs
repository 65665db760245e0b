namespace Tarvo.Engine.Ui;

/// A component told when the pointer goes down on its object's control and up again after it.
public interface IPointerHandler
{
    /// The pointer went down on this object's control.
    void OnPointerDown() { }

    /// The pointer went up after going down on this object's control.
    void OnPointerUp() { }
}
