using Tarvo.Engine.Core;

namespace Tarvo.Engine.Ads;

/// The advertising network of a runtime, whose events reach the game thread through the runtime's posted work.
public static class AdsPart
{
    extension(GameRuntime runtime)
    {
        /// The advertising network and its full-screen advertisement.
        public AdNetwork Ads => runtime.Part(static r => new AdNetwork(r.Posted));
    }
}
