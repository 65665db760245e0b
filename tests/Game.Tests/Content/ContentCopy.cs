namespace Tarvo.Game.Tests.Content;

/// A scratch copy of the shipped content folder that a test may edit; deleted on dispose.
public sealed class ContentCopy : IDisposable
{
    /// Copies the shipped content.
    public ContentCopy()
    {
        Root = Directory.CreateTempSubdirectory("tarvo-content-").FullName;
        var from = TarvoGame.ContentRoot;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Root, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(Root, Path.GetRelativePath(from, f)));
    }

    /// The copy's folder.
    public string Root { get; }

    /// Replaces the one occurrence of <paramref name="find"/> in a file of the copy; fails when it is not there once.
    public ContentCopy Edit(string file, string find, string replace)
    {
        var path = Path.Combine(Root, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' not in {file}");
        Assert.True(text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"'{find}' is in {file} more than once");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
