using System.Text.Json;

namespace Tarvo.Engine.Core;

/// A component that adds to the state dump what its public fields do not show (a body's velocity, an animator's state).
public interface IDescribesState
{
    /// Writes its extra properties into the component's object of the dump (<see cref="StateDump.WriteValue"/> writes
    /// values as the dump does).
    void DescribeState(Utf8JsonWriter writer);
}
