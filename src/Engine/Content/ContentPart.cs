using Tarvo.Engine.Core;
using Tarvo.Engine.Rendering;

namespace Tarvo.Engine.Content;

/// Puts a content library to use in a runtime.
public static class ContentPart
{
    /// Uses a content library: its scenes, and its images for drawing.
    public static void UseContent(this GameRuntime runtime, ContentLibrary content)
    {
        runtime.Textures = content.Textures;
        runtime.SetPart(content);
        runtime.UseScenes(content);
    }

    /// The content library the runtime uses, or null before one is put to use.
    public static ContentLibrary? Content(this GameRuntime runtime) => runtime.FindPart<ContentLibrary>();
}
