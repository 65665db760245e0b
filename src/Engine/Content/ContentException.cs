namespace Tarvo.Engine.Content;

/// A content file that cannot be read, with the file and line at fault.
public sealed class ContentException : Exception
{
    /// Creates the error; <paramref name="line"/> is 1-based, 0 when no line applies.
    public ContentException(string file, int line, string detail, Exception? inner = null)
        : base(Format(file, line, detail), inner)
    {
        File = file;
        Line = line;
        Detail = detail;
    }

    /// The file name as given to the loader, e.g. "art/rana.txt".
    public string File { get; }

    /// 1-based line of the fault, 0 when unknown or not tied to a line.
    public int Line { get; }

    /// The fault itself, without the file and line prefix.
    public string Detail { get; }

    private static string Format(string file, int line, string detail) =>
        line > 0 ? $"{file}:{line}: {detail}" : $"{file}: {detail}";
}
