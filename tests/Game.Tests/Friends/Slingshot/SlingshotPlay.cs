using Tarvo.Engine.Rendering;

namespace Tarvo.Game.Tests.Friends.Slingshot;

/// The shipped slingshot scene, played from the end of its countdown with the mouse and fingers.
public sealed class SlingshotPlay
{
    /// Virtual-screen pixels per world unit of the scene's camera, which looks at the origin.
    public const float PixelsPerUnit = 100f;

    /// Plays the countdown; <paramref name="beforeStart"/> runs on the loaded scene first, before anything starts.
    public SlingshotPlay(Action<GameHarness>? beforeStart = null, GameHarness? harness = null)
    {
        H = harness ?? new GameHarness("Tirachinas");
        beforeStart?.Invoke(H);
        H.RunUntil(() => H.Find("Juego").ActiveSelf, 400);
        H.Run(1);
    }

    public GameHarness H { get; }
    public PajaroManager Manager => H.Find("PajaroManager").GetComponent<PajaroManager>()!;
    public double Now => H.Runtime.Clock.Now;

    /// Clips asked to play since the last <see cref="Step"/> began.
    public List<string> Sounds { get; } = new();

    /// The anchor of launcher 1 to 4.
    public RigidBody Hook(int launcher) => H.Find($"Juego/Lanzador{launcher}/Gancho").GetComponent<RigidBody>()!;

    /// A band of launcher 1 to 4.
    public DrawnLine Band(int launcher, bool front) =>
        H.Find($"Juego/Lanzador{launcher}/{(front ? "BandaDelante" : "BandaDetras")}").GetComponent<DrawnLine>()!;

    /// The bird of launcher 1 to 4 that is up now: the first shown one of its chain that still answers the pointer.
    public PajaroDelTirachinas Bird(int launcher)
    {
        var chain = H.Find($"Juego/Lanzador{launcher}");
        for (var i = 0; i < chain.ChildCount; i++)
            if (chain.GetChild(i) is var child && child.ActiveSelf && child.GetComponent<PajaroDelTirachinas>() is { Enabled: true } bird) return bird;
        throw new Xunit.Sdk.XunitException($"launcher {launcher} has no bird up");
    }

    /// The virtual-screen point of a world point.
    public static Vector2 Screen(Vector2 world) => new(640f + world.X * PixelsPerUnit, 400f - world.Y * PixelsPerUnit);

    /// Runs frames with the input as it stands, noting the clips they play.
    public void Step(int frames = 1)
    {
        Sounds.Clear();
        for (var f = 0; f < frames; f++)
        {
            H.Driver.Run(1);
            foreach (var r in H.Runtime.Audio.Requests) Sounds.Add(r.Clip.Name);
        }
    }

    /// Puts the mouse at a world point, its button down or up, for the next frames.
    public void Mouse(Vector2 world, bool down)
    {
        var s = Screen(world);
        var input = H.Driver.Input;
        input.PointerX = s.X;
        input.PointerY = s.Y;
        input.PointerDown = down;
    }

    /// Presses a launcher's bird with the mouse and runs that frame.
    public PajaroDelTirachinas Press(int launcher)
    {
        var bird = Bird(launcher);
        Mouse(bird.rb.BodyPosition, down: true);
        Step();
        return bird;
    }

    /// Moves the pressed mouse to <paramref name="pull"/> from a launcher's anchor and runs a frame.
    public void Pull(int launcher, Vector2 pull)
    {
        Mouse(Hook(launcher).BodyPosition + pull, down: true);
        Step();
    }

    /// Lets the mouse button go where it is and runs that frame.
    public void Let()
    {
        H.Driver.Input.PointerDown = false;
        Step();
    }

    /// Presses a launcher's bird, pulls it to <paramref name="pull"/> from its anchor in <paramref name="frames"/>
    /// frames, holds it there a frame and lets go.
    public PajaroDelTirachinas Shoot(int launcher, Vector2 pull, int frames = 20)
    {
        var bird = Press(launcher);
        var from = bird.rb.BodyPosition - Hook(launcher).BodyPosition;
        for (var f = 1; f <= frames; f++) Pull(launcher, Vector2.Lerp(from, pull, f / (float)frames));
        Step();
        Let();
        return bird;
    }
}
