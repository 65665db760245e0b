namespace Tarvo.Engine.Content;

/// Collects the problems found in content files; each names the file, object, component and field at fault.
public sealed class ContentErrors
{
    private readonly List<string> _messages = new();

    /// The problems found, in the order found.
    public IReadOnlyList<string> Messages => _messages;

    /// Whether nothing was found wrong.
    public bool Ok => _messages.Count == 0;

    /// Adds a problem with its place.
    public void Add(string file, string? obj, string? component, string? field, string detail)
    {
        var where = file;
        if (obj is not null) where += $": object '{obj}'";
        if (component is not null) where += $", component '{component}'";
        if (field is not null) where += $", field '{field}'";
        _messages.Add($"{where}: {detail}");
    }

    /// Adds a problem already written out in full.
    public void Add(string message) => _messages.Add(message);
}
