using Tarvo.Engine.Core;

namespace Tarvo.Engine.Audio;

/// The sounds a runtime's frame asks for.
public static class AudioPart
{
    extension(GameRuntime runtime)
    {
        /// Sounds the frame asks for, for the host.
        public AudioOut Audio => runtime.Part(static _ => new AudioOut());
    }
}
