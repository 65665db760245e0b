using Tarvo.Engine.Animation;
using Tarvo.Engine.Content;
using Tarvo.Engine.Core;
using Tarvo.Engine.Physics;
using Tarvo.Engine.Rendering;

namespace Tarvo.Bench;

/// The enemy benchmarks' scenes, built in code from the game's own components and templates: "patrols" holds 2,000
/// walking enemies (each starting its facing routine every frame while it walks between two points), "shooters"
/// 100 plants spitting seeds on their period and 100 bees each over a still "Player" box that they sting every 1.5 s,
/// so that projectiles are copied and destroyed all the time.
internal sealed class EnemyScenes(ContentLibrary content) : ISceneSource
{
    /// The scene names on the benchmark's command line.
    public const string Patrols = "patrols", Shooters = "shooters";

    /// Walking enemies in the patrol scene.
    public const int Walkers = 2000;

    /// Plants and bees in the shooting scene (half each).
    public const int ShooterCount = 200;

    /// The scenes of this source.
    public IReadOnlyList<string> BuildList { get; } = new[] { Patrols, Shooters };

    /// Builds one of the two scenes.
    public bool Build(string name, Scene scene, GameRuntime runtime)
    {
        if (name == Patrols) BuildPatrols(scene, runtime);
        else BuildShooters(scene, runtime);
        return true;
    }

    private void BuildPatrols(Scene scene, GameRuntime runtime)
    {
        var beetle = content.FindAnimation("beetle");
        for (var i = 0; i < Walkers; i++)
        {
            var x = (i % 100) * 0.4f;
            var y = (i / 100) * 0.4f;
            var a = runtime.Lifecycle.CreateObject("Spot" + i + "A", scene);
            a.LocalPosition = new System.Numerics.Vector3(x, y, 0);
            var b = runtime.Lifecycle.CreateObject("Spot" + i + "B", scene);
            b.LocalPosition = new System.Numerics.Vector3(x + 0.3f, y + (i % 3 == 0 ? 0.2f : 0f), 0);
            var walker = runtime.Lifecycle.CreateObject("Walker" + i, scene);
            walker.LocalPosition = a.LocalPosition;
            var sprite = walker.AddComponent<SpriteRenderer>();
            var animator = (Animator)walker.AddComponent(new Animator { controller = beetle });
            walker.AddComponent(new InteligenciaArtificial
            {
                animator = animator, spriteRenderer = sprite, speed = 0.5f + (i % 7) * 0.05f, startWaitTime = 0.3f + (i % 5) * 0.1f,
                moveSpots = new[] { b, a },
            });
        }
    }

    private void BuildShooters(Scene scene, GameRuntime runtime)
    {
        var plant = content.GetTemplate(runtime, "PlantLeft")!;
        var bee = content.GetTemplate(runtime, "Bee")!;
        for (var i = 0; i < ShooterCount / 2; i++)
        {
            var x = i * 0.6f;
            runtime.Lifecycle.Copy(plant, new System.Numerics.Vector3(x, 0, 0), 0f);
            var b = runtime.Lifecycle.Copy(bee, new System.Numerics.Vector3(x, 3f, 0), 0f);
            var spot = runtime.Lifecycle.CreateObject("BeeSpot" + i, scene);
            spot.LocalPosition = new System.Numerics.Vector3(x, 3f, 0);
            b.GetComponent<Bee>()!.moveSpots = new[] { spot };
            var target = runtime.Lifecycle.CreateObject("Target" + i, scene);
            target.Tag = "Player";
            target.LocalPosition = new System.Numerics.Vector3(x, 2f, 0);
            target.AddComponent(new BoxCollider { size = new System.Numerics.Vector2(0.2f, 0.25f) });
        }
    }
}
