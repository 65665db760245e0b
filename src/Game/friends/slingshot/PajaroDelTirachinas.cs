using Tarvo.Engine.Content;
using Tarvo.Engine.Input;

/// <summary>A bird in a slingshot: pressed, dragged within reach of the anchor, let go, and flung by the spring.</summary>
/// <remarks>
/// Every frame, while held, the bird sits under the pointer that pressed it, at most <see cref="maxDragDistance"/>
/// from the anchor <see cref="hook"/>; then both rubber bands end 0.3 beyond the bird's centre, on the line from the
/// front band's anchor through the bird. Pressing makes the body kinematic and stretches the band (sound); letting go
/// makes it dynamic again, so the spring joint on the bird pulls it towards the anchor, and after
/// <see cref="releaseTime"/> the joint and this component are switched off: the bird flies on with the speed it
/// gained and the bands stay where they were. After a further wait the flown bird goes, the next bird of the same
/// launcher comes up and the manager counts it. Each launcher has its own class (the counter it raises, the check it
/// calls, the two waits); the rest is shared here. Only an active, enabled bird answers the pointer, so a bird
/// already let go cannot be caught again in the air.
/// </remarks>
public abstract class PajaroDelTirachinas : Component, IPointerTarget, IContentCheck
{
    /// The bird's own rigid body.
    public RigidBody rb = null!;

    /// The slingshot's anchor: the centre of the drag limit and the body the spring joint is tied to.
    public RigidBody hook = null!;

    /// Seconds from letting go to cutting the bird loose.
    public float releaseTime = 0.15f;

    /// The farthest the bird can be dragged from the anchor.
    public float maxDragDistance = 2f;

    /// The next bird of this launcher, hidden until this one hands over; none on the last bird.
    public SceneObject? nextBall;

    /// The game's manager.
    public PajaroManager pajaroManager = null!;

    private bool isPressed;

    /// The front rubber band.
    public DrawnLine catapultLineFront = null!;

    /// The back rubber band.
    public DrawnLine catapultLineBack = null!;

    /// Plays the two band sounds.
    public AudioSource audioSource = null!;

    /// Played when the bird is pressed.
    public AudioClip bandaEstirandose = null!;

    /// Played when the bird is let go.
    public AudioClip soloLaBanda = null!;

    private RayoDeBanda leftCatapultToProjectile;
    private float circleRadius;
    private Pointer? _pointer;
    private RoutineStep _release;

    /// Makes the bird with its release routine ready, at load, so that neither coming up nor letting go allocates.
    protected PajaroDelTirachinas() => _release = Release;

    /// True while a pointer holds the bird.
    public bool IsPressed => isPressed;

    /// Seconds between cutting loose and handing over to the next bird.
    protected abstract float EsperaTrasSoltar { get; }

    /// Seconds from handing over to the flown bird's removal.
    protected abstract float RetrasoDeDestruccion { get; }

    /// Raises this launcher's counter in the manager and calls its check.
    protected abstract void ContarCompañero(PajaroManager manager);

    /// Puts the bands' starting points on their own objects, in front of and behind the bird.
    protected override void BeforeFirstFrame()
    {
        catapultLineFront.SetPosition(0, catapultLineFront.Object.Position);
        catapultLineBack.SetPosition(0, catapultLineBack.Object.Position);
        catapultLineFront.sortingLayer = "Foreground";
        catapultLineBack.sortingLayer = "Foreground";
        catapultLineFront.sortingOrder = 3;
        catapultLineBack.sortingOrder = 1;
        circleRadius = 0.3f;
        if (!ReferenceEquals(_release.Target, this)) _release = Release; // a copy of a bird carries its original's routine
        leftCatapultToProjectile = new RayoDeBanda(catapultLineFront.Object.Position, Vector3.Zero);
    }

    /// The drag, then the bands.
    protected override void OnFrame()
    {
        if (isPressed) Arrastrar();
        LineRendererUpdate();
    }

    /// A pointer pressed the bird.
    public void OnPointerPress(Pointer pointer)
    {
        _pointer = pointer;
        isPressed = true;
        rb.IsKinematic = true;
        audioSource.PlayOneShot(bandaEstirandose);
    }

    /// The pointer that pressed the bird let go.
    public void OnPointerRelease(Pointer pointer)
    {
        isPressed = false;
        rb.IsKinematic = false;
        audioSource.PlayOneShot(soloLaBanda);
        StartRoutine(_release);
    }

    /// Reports a bird without the spring that flings it.
    public void Check(Scene scene, Action<string> problem)
    {
        var spring = Object.GetComponent<SpringJoint>();
        if (spring is null) problem("the bird's object needs a SpringJoint tied to its hook");
        else if (spring.connectedBody is not null && hook is not null && !ReferenceEquals(spring.connectedBody, hook))
            problem($"hook: the bird's spring is tied to '{spring.connectedBody.Object.Name}', not to its hook '{hook.Object.Name}'");
        if (rb is not null && rb.Object != Object) problem($"rb: must be the bird's own rigid body, is the one of '{rb.Object.Name}'");
    }

    /// Where the drag puts the bird for a pointer at <paramref name="p"/>: under it, or on the limit circle around the
    /// anchor <paramref name="a"/> in its direction when farther than <paramref name="limit"/>.
    public static Vector2 Limitar(Vector2 p, Vector2 a, float limit)
    {
        var d = Vector2.Distance(p, a);
        if (d <= limit) return p;
        return a + (p - a) / d * limit;
    }

    private void Arrastrar()
    {
        var p = (_pointer ?? Input.Pointers.Mouse).World;
        var a = hook.BodyPosition;
        rb.BodyPosition = Limitar(p, a, maxDragDistance);
    }

    private void LineRendererUpdate()
    {
        var bird = rb.Object.Position;
        var v = new Vector3(bird.X - catapultLineFront.Object.Position.X, bird.Y - catapultLineFront.Object.Position.Y, 0f);
        leftCatapultToProjectile.direction = v;
        var hold = leftCatapultToProjectile.GetPoint(v.Length() + circleRadius);
        catapultLineFront.SetPosition(1, hold);
        catapultLineBack.SetPosition(1, hold);
    }

    // The timed routine "Release": wait releaseTime, cut the bird loose, wait W, then hand over to the next bird.
    private Wait Release(ref RoutineState state)
    {
        switch (state.Stage++)
        {
            case 0:
                return Wait.ForSeconds(releaseTime);
            case 1:
                var spring = Object.GetComponent<SpringJoint>();
                if (spring is not null) spring.Enabled = false;
                Enabled = false;
                return Wait.ForSeconds(EsperaTrasSoltar);
            default:
                Destroy(Object, RetrasoDeDestruccion);
                if (nextBall is not null)
                {
                    nextBall.SetActive(true);
                    ContarCompañero(pajaroManager);
                }
                return Wait.Done;
        }
    }
}
