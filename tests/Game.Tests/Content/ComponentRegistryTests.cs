using System.Reflection;

namespace Tarvo.Game.Tests.Content;

/// The compiled-in list of component types (what a trimmed native build has instead of scanning the assemblies)
/// names every component type a scene file may use, in the engine and in the game, each with the shape the build wrote.
public class ComponentRegistryTests
{
    private static List<Type> ComponentsOf(string assembly)
    {
        TarvoGame.LoadContent();
        var from = assembly == "game" ? typeof(TarvoGame).Assembly : typeof(Component).Assembly;
        var types = from.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.IsVisible && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        Assert.NotEmpty(types);
        return types;
    }

    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_concrete_component_type_is_found_by_its_name(string assembly)
    {
        var types = ComponentsOf(assembly);
        var missing = types.Where(t => ComponentTypes.Find(t.Name) != t || (t.FullName is { } f && ComponentTypes.Find(f) != t)).Select(t => t.Name);
        Assert.Empty(missing);
    }

    /// What the type itself says, read by reflection, against the shape the build wrote: the same public fields in the
    /// same order, the read-only ones not settable, references told apart, the same need (the ? marks), the same
    /// per-frame and per-step calls, and a fresh component of the type.
    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_shape_says_what_the_type_declares(string assembly)
    {
        var wrong = new List<string>();
        foreach (var t in ComponentsOf(assembly))
        {
            var shape = ComponentTypes.ShapeOf(t);
            if (shape is null)
            {
                wrong.Add($"{t.Name}: no shape");
                continue;
            }
            var fields = new List<FieldInfo>();
            for (var b = t; b != typeof(Component); b = b.BaseType!)
                fields.AddRange(b.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly));
            var expected = fields.Select(f => $"{f.Name}:{f.FieldType.Name}:{!f.IsInitOnly}:{IsReference(f.FieldType)}:{Need(f)}");
            var written = shape.Fields.Select(f => $"{f.Name}:{f.FieldType.Name}:{f.CanSet}:{f.IsReference}:{f.Need}");
            if (!expected.SequenceEqual(written)) wrong.Add($"{t.Name}: fields [{string.Join(", ", written)}], declared [{string.Join(", ", expected)}]");
            if (shape.HasFrame != Overrides(t, "OnFrame") || shape.HasStep != Overrides(t, "OnPhysicsStep")) wrong.Add($"{t.Name}: calls");
            if (shape.Create().GetType() != t) wrong.Add($"{t.Name}: makes a {shape.Create().GetType().Name}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// A recycled copy takes its template's fields through the copier the build wrote: it copies exactly the fields the
    /// type declares below the component base, public or not, but the read-only ones and those kept on recycling. The
    /// engine's and the game's types all have one (a type built on a class of another assembly, which the build cannot
    /// see into, would make its own at run time).
    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_written_copier_copies_the_fields_the_type_declares(string assembly)
    {
        var wrong = new List<string>();
        var without = new List<string>();
        foreach (var t in ComponentsOf(assembly))
        {
            var shape = ComponentTypes.ShapeOf(t)!;
            if (shape.Copy is null)
            {
                without.Add(t.Name);
                continue;
            }
            var expected = new List<string>();
            for (var b = t; b != typeof(Component); b = b.BaseType!)
                foreach (var f in b.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (!f.IsInitOnly && !f.IsLiteral && !f.CustomAttributes.Any(a => a.AttributeType.Name == "KeepOnRecycleAttribute")) expected.Add(f.Name);
            if (!expected.Order().SequenceEqual(shape.Copied.Order()))
                wrong.Add($"{t.Name}: copies [{string.Join(", ", shape.Copied)}], declares [{string.Join(", ", expected)}]");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        Assert.Empty(without);
    }

    /// A template's copy points its references at its own parts through the fields the build wrote down: every field,
    /// public or not, read-only or not, that names objects or components; each writes and reads the field it names.
    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_written_reference_field_reaches_its_field(string assembly)
    {
        var log = new Tarvo.Engine.Logging.Log();
        var runtime = new GameRuntime(Tarvo.Engine.Storage.PreferenceStore.InMemory(log), log);
        var wrong = new List<string>();
        foreach (var t in ComponentsOf(assembly))
        {
            var shape = ComponentTypes.ShapeOf(t)!;
            var declared = new List<FieldInfo>();
            for (var b = t; b != typeof(Component); b = b.BaseType!)
                foreach (var f in b.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (IsReference(f.FieldType)) declared.Add(f);
            var written = shape.References ?? [];
            if (!declared.Select(f => f.Name).SequenceEqual(written.Select(f => f.Name)))
            {
                wrong.Add($"{t.Name}: [{string.Join(", ", written.Select(f => f.Name))}], declared [{string.Join(", ", declared.Select(f => f.Name))}]");
                continue;
            }
            var c = shape.Create();
            for (var i = 0; i < written.Length; i++)
            {
                var type = written[i].FieldType;
                object? value = type.IsArray ? Array.CreateInstanceFromArrayType(type, 1)
                    : type == typeof(SceneObject) ? runtime.Lifecycle.CreateDetached("marker")
                    : ComponentTypes.ShapeOf(type)?.Create();
                if (value is null) continue;
                written[i].Set(c, value);
                if (!ReferenceEquals(declared[i].GetValue(c), value) || !ReferenceEquals(written[i].Get(c), value)) wrong.Add($"{t.Name}.{written[i].Name}");
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    /// Scene files call a component's public void operations (without arguments or with one text, number, whole number
    /// or flag) and scheduled calls its own parameterless ones, public or not, through the list the build wrote: it
    /// holds the same operations that looking into the type finds.
    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_written_operation_list_holds_what_the_type_declares(string assembly)
    {
        Type[] arguments = [typeof(string), typeof(float), typeof(int), typeof(bool)];
        static bool Void(MethodInfo m) => m.ReturnType == typeof(void) && !m.IsGenericMethod && !m.IsSpecialName;
        var wrong = new List<string>();
        foreach (var t in ComponentsOf(assembly))
        {
            var ops = ComponentTypes.ShapeOf(t)!.Operations!;
            var pub = t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                .Where(m => Void(m) && m.DeclaringType != typeof(object) && m.GetParameters() is var p && (p.Length == 0 || (p.Length == 1 && arguments.Contains(p[0].ParameterType))))
                .Select(m => $"{m.Name}({m.GetParameters().FirstOrDefault()?.ParameterType.Name})").ToHashSet();
            var own = new HashSet<string>();
            for (var b = t; b != typeof(Component); b = b.BaseType!)
                foreach (var m in b.GetMethods(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                    if (Void(m) && m.GetParameters().Length == 0 && !m.Name.StartsWith('<')) own.Add(m.Name);
            var writtenPublic = ops.Where(o => o.IsPublic).Select(o => $"{o.Name}({o.Argument?.Name})").ToHashSet();
            var writtenOwn = ops.Where(o => !o.IsPublic).Select(o => o.Name).ToHashSet();
            if (!pub.SetEquals(writtenPublic)) wrong.Add($"{t.Name}: public [{string.Join(", ", writtenPublic.Order())}], declared [{string.Join(", ", pub.Order())}]");
            if (!own.SetEquals(writtenOwn)) wrong.Add($"{t.Name}: own [{string.Join(", ", writtenOwn.Order())}], declared [{string.Join(", ", own.Order())}]");
            var c = ComponentTypes.ShapeOf(t)!.Create();
            foreach (var o in ops.Where(o => o.IsPublic))
                if (o.Bind(c) is var d && (!ReferenceEquals(d.Target, c) || d.Method.Name != o.Name)) wrong.Add($"{t.Name}.{o.Name} calls {d.Method.Name}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static bool Overrides(Type t, string method) => t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!.DeclaringType != typeof(Component);

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || (t.IsArray && IsReference(t.GetElementType()!));

    // The rule as the compiler's nullability notes tell it.
    private static ReferenceNeed Need(FieldInfo field)
    {
        if (field.FieldType.IsValueType) return ReferenceNeed.Optional;
        var info = new NullabilityInfoContext().Create(field);
        if (info.ReadState != NullabilityState.NotNull) return ReferenceNeed.Optional;
        if (field.FieldType.IsArray) return info.ElementType?.ReadState == NullabilityState.NotNull ? ReferenceNeed.ListOfRequired : ReferenceNeed.List;
        return ReferenceNeed.Required;
    }
}
