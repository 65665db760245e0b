using System.Diagnostics.CodeAnalysis;
using Tarvo.Engine.Input;

namespace Tarvo.Desktop;

/// Reads input scripts for the command line.
internal static class Scripts
{
    /// Reads the script at <paramref name="path"/>; false (having said why) when it cannot be read.
    public static bool TryRead(string path, [NotNullWhen(true)] out InputScript? script)
    {
        script = null;
        try { script = InputScript.Parse(File.ReadAllText(path), path); }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot read the input script: {e.Message}");
            return false;
        }
        return true;
    }
}
