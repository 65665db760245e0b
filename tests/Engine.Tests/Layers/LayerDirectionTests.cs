using Tarvo.Engine.Core;

namespace Tarvo.Engine.Tests.Layers;

public class LayerDirectionTests
{
    // Each folder of the engine, and the folders its types may name. From the bottom: the foundations (log, input,
    // stores); the core (objects, components, scenes, time), which knows nothing of physics, drawing, sound, the
    // interface or advertising; the parts above it, each offering its calls as interfaces it owns; the content loader,
    // which fills them all; and the runtime, whose frame loop drives them.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Logging"] = [],
        ["Input"] = [],
        ["Storage"] = ["Logging"],
        ["Core"] = ["Logging", "Input", "Storage", "Timing"],
        ["Timing"] = ["Logging", "Core"],
        ["Physics"] = ["Logging", "Input", "Core", "Timing"],
        ["Audio"] = ["Logging", "Core", "Timing"],
        ["Rendering"] = ["Logging", "Input", "Core", "Timing", "Physics"],
        ["Ui"] = ["Logging", "Input", "Storage", "Core", "Timing", "Physics", "Rendering"],
        ["Animation"] = ["Logging", "Core", "Timing", "Rendering", "Ui"],
        ["Ads"] = ["Logging", "Input", "Storage", "Core", "Timing", "Rendering"],
        ["Content"] = ["Logging", "Input", "Storage", "Core", "Timing", "Physics", "Audio", "Rendering", "Ui", "Animation", "Ads"],
        ["Runtime"] = ["Logging", "Input", "Storage", "Core", "Timing", "Physics", "Audio", "Rendering", "Ui", "Animation", "Ads", "Content"],
    };

    [Fact]
    public void Every_type_of_the_engine_names_only_its_own_folder_and_the_folders_below_it()
    {
        var wrong = WrongWay(typeof(Component).Assembly.GetTypes());

        Assert.True(wrong.Count == 0, "dependencies that go the wrong way:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_folder_of_the_engine_has_its_place_in_the_table()
    {
        var folders = typeof(Component).Assembly.GetTypes().Select(Folder).OfType<string>().Distinct();

        Assert.All(folders, f => Assert.True(Allowed.ContainsKey(f), $"the engine folder '{f}' has no row in the table"));
    }

    [Fact]
    public void A_core_type_that_names_a_part_above_the_core_is_caught()
    {
        var wrong = WrongWay([typeof(CoreThatDraws)], folderOf: t => t == typeof(CoreThatDraws) ? "Core" : Folder(t));

        Assert.Contains(wrong, w => w.StartsWith("Core -> Rendering: CoreThatDraws", StringComparison.Ordinal));
        Assert.Contains(wrong, w => w.StartsWith("Core -> Physics: CoreThatDraws", StringComparison.Ordinal));
    }

    private static List<string> WrongWay(IEnumerable<Type> types, Func<Type, string?>? folderOf = null)
    {
        folderOf ??= Folder;
        var engine = typeof(Component).Assembly;
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in types)
        {
            var from = folderOf(TypeReferences.Owner(t));
            if (from is null || !Allowed.TryGetValue(from, out var allowed)) continue;
            foreach (var (used, where) in TypeReferences.Of(t))
            {
                if (used.Assembly != engine) continue;
                var to = folderOf(TypeReferences.Owner(used));
                if (to is null || to == from || allowed.Contains(to)) continue;
                wrong.Add($"{from} -> {to}: {TypeReferences.Owner(t).Name} ({where}) uses {used.Name}");
            }
        }
        return wrong.ToList();
    }

    /// The engine folder of a type (its namespace below Tarvo.Engine), or null for the compiler's own helpers.
    private static string? Folder(Type t)
    {
        var ns = t.Namespace;
        if (ns is null || !ns.StartsWith("Tarvo.Engine.", StringComparison.Ordinal)) return null;
        var rest = ns["Tarvo.Engine.".Length..];
        var dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }
}

/// Stands in for a core type that reaches up: a field of a drawing type, physics in a method's code.
internal sealed class CoreThatDraws
{
    public global::Tarvo.Engine.Rendering.DrawList List = new();

    public object World(GameRuntime r) => global::Tarvo.Engine.Physics.PhysicsPart.get_Physics(r);
}
