using Tarvo.Engine.Rendering;
using Tarvo.Game.Tests.GameState;

namespace Tarvo.Game.Tests.Player;

/// Counts the copies made of the dash effect template (the list is shared by the template and its copies).
public class DashMark : Component
{
    public List<DashMark> made = new();

    protected internal override void OnCreated() => made.Add(this);
}

/// A player built in code like the shipped one (body, box, keyboard controller, feet sensor, two dust puffs, dash
/// effect template) in a scene of blocks; gravity is the world's.
public sealed class PlayerRig
{
    public required CodeScenes Scenes { get; init; }
    public required SceneObject Player { get; init; }
    public required RigidBody Body { get; init; }
    public required PlayerMove Move { get; init; }
    public required Animator Animator { get; init; }
    public required SpriteRenderer Sprite { get; init; }
    public required SceneObject DustLeft { get; init; }
    public required SceneObject DustRight { get; init; }
    public required DashMark Dashes { get; init; }

    public Vector2 Velocity => Body.Velocity;
    public Vector3 Position => Player.Position;

    /// A floor with its top at y = 0 from x = -5 to 5.
    public static void Floor(CodeScenes s) => s.Block("Floor", -5, 0, 10, 1, "Ground");

    /// Builds the scene: <paramref name="blocks"/> (default: the floor), then the player standing at <paramref name="start"/>.
    public static PlayerRig Build(Action<CodeScenes>? blocks = null, Vector2? start = null, Action<PlayerMove>? set = null)
    {
        PlayerRig? rig = null;
        var s = new CodeScenes();
        s.Scene("Rig", sc =>
        {
            (blocks ?? Floor)(sc);
            var p = start ?? Vector2.Zero;
            var player = sc.Object("Player", new Vector3(p.X, p.Y, 0), tag: "Player");
            var body = player.AddComponent<RigidBody>();
            body.freezeRotation = true;
            player.AddComponent(new BoxCollider { size = new Vector2(0.18f, 0.25f), offset = new Vector2(0, 0.125f), friction = 0f });
            var art = sc.Object("Art", parent: player);
            var sprite = art.AddComponent<SpriteRenderer>();
            var animator = (Animator)art.AddComponent(new Animator { controller = GameHarness.Content.FindAnimation("rana") });
            var feet = sc.Object("Feet", parent: player);
            feet.AddComponent(new BoxCollider { size = new Vector2(0.14f, 0.06f), isTrigger = true });
            feet.AddComponent<CheckGround>();
            var dustLeft = sc.Object("DustLeft", new Vector3(-0.09f, 0, 0), player);
            var dustRight = sc.Object("DustRight", new Vector3(0.09f, 0, 0), player);
            dustLeft.SetActive(false);
            dustRight.SetActive(false);
            var template = sc.Runtime.Lifecycle.CreateDetached("DashFx");
            var mark = template.AddComponent<DashMark>();
            var move = new PlayerMove
            {
                spriteRenderer = sprite, animator = animator, dustLeft = dustLeft, dustRight = dustRight, dashParticle = template,
            };
            set?.Invoke(move);
            player.AddComponent(move);
            rig = new PlayerRig
            {
                Scenes = sc, Player = player, Body = body, Move = move, Animator = animator, Sprite = sprite,
                DustLeft = dustLeft, DustRight = dustRight, Dashes = mark,
            };
        });
        s.Load("Rig");
        return rig!;
    }

    public void Run(int frames, params string[] held) => Scenes.Run(frames, held);

    public int RunUntil(Func<bool> condition, int limit, params string[] held) => Scenes.RunUntil(condition, limit, held);

    /// Runs until the player stands on the ground at rest.
    public void Settle() => RunUntil(() => CheckGround.isGrounded && MathF.Abs(Velocity.Y) < 1e-3f, 120);

    /// Whether an animator parameter is on.
    public bool Param(string name) => Animator.GetBool(name);
}
