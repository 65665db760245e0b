using Tarvo.Engine.Core;

namespace Tarvo.Engine.Rendering;

/// What a runtime draws: the frame's draw list, the passes that fill it and the images they draw from.
public static class RenderingPart
{
    extension(GameRuntime runtime)
    {
        /// What the frame draws, for the host; made with room for the busiest scenes, so that none grows it in play.
        public DrawList Draw => runtime.Part(static _ => new DrawList(1024));

        /// Hooks that build the draw list, in order (the world, then the user interface).
        public List<IDrawPass> DrawPasses => runtime.Part(static _ => new List<IDrawPass>());

        /// Every image the game draws from.
        public TextureLibrary Textures
        {
            get => runtime.Part(static _ => new TextureLibrary());
            set => runtime.SetPart(value);
        }
    }
}

/// Adds the commands of one layer of drawing to a frame's draw list.
public interface IDrawPass
{
    /// Adds this pass's commands.
    void Run(GameRuntime runtime, DrawList draw);
}
