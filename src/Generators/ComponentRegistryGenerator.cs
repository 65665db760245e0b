using System.Collections.Generic;
using System.Collections.Immutable;
using System.Globalization;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tarvo.Generators;

/// <summary>Writes, for the assembly being compiled, the registration of every concrete component type it declares
/// with its shape: how to make one, whether it has per-frame and per-step calls, and a setter for each public field that
/// reads the field's value from a scene file (and a getter, with what a scene must give it). Scenes then load without
/// looking into types at run time, which a trimmed native build cannot do. The engine registers its own types first;
/// a host registers the game's before loading content.</summary>
[Generator]
public sealed class ComponentRegistryGenerator : IIncrementalGenerator
{
    private const string ComponentName = "Tarvo.Engine.Core.Component";
    private const string SceneObjectName = "Tarvo.Engine.Core.SceneObject";
    private const string Core = "global::Tarvo.Engine.Core.";

    /// <inheritdoc/>
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider.CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, _) => ctx.SemanticModel.GetDeclaredSymbol((ClassDeclarationSyntax)ctx.Node) is INamedTypeSymbol t && IsRegistrable(t)
                    ? Describe(t, ctx.SemanticModel.Compilation)
                    : null)
            .Where(static d => d is not null)
            .Collect();
        context.RegisterSourceOutput(types, static (spc, described) => Emit(spc, described!));
    }

    /// A component type as the generated file writes it: its registration call and the helpers it uses (record readers
    /// and value ranges), each with a key so that helpers shared by several types are written once.
    private sealed class Described : System.IEquatable<Described>
    {
        public string Name = "";
        public string Registration = "";
        public List<(string Key, string Code)> Helpers = new();

        public bool Equals(Described? other) =>
            other is not null && other.Name == Name && other.Registration == Registration &&
            other.Helpers.Select(h => h.Code).SequenceEqual(Helpers.Select(h => h.Code));

        public override bool Equals(object? obj) => Equals(obj as Described);

        public override int GetHashCode() => Registration.GetHashCode();
    }

    private static Described Describe(INamedTypeSymbol component, Compilation compilation)
    {
        var d = new Described { Name = Name(component) };
        var writer = new Writer(compilation, d.Helpers);
        var fields = new StringBuilder();
        var seen = new HashSet<string>();
        bool hasFrame = false, hasStep = false;
        for (var t = component; t is not null && t.ToDisplayString() != ComponentName; t = t.BaseType)
        {
            foreach (var member in t.GetMembers())
            {
                if (member is IMethodSymbol { Parameters.Length: 0, IsStatic: false } m)
                {
                    hasFrame |= m.Name == "OnFrame";
                    hasStep |= m.Name == "OnPhysicsStep";
                }
                if (member is not IFieldSymbol { IsStatic: false, IsConst: false, DeclaredAccessibility: Accessibility.Public } f) continue;
                if (!compilation.IsSymbolAccessibleWithin(f, compilation.Assembly) || !writer.Nameable(f.Type) || !seen.Add(f.Name)) continue;
                fields.Append("                ").Append(writer.Field(component, f)).AppendLine(",");
            }
        }
        var name = d.Name;
        var copy = writer.Copier(component, out var copied, out var references);
        var operations = writer.Operations(component);
        d.Registration =
            $"            {Core}ComponentTypes.Register<{name}>(new {Core}ComponentShape(typeof({name}), static () => new {name}(), " +
            $"{Bool(hasFrame)}, {Bool(hasStep)}, new {Core}FieldShape[]\n            {{\n{fields}            }},\n" +
            $"                {copy}, {copied}, {references},\n                {operations}));";
        return d;
    }

    /// Writes the C# of field shapes and of the expressions that read their values.
    private sealed class Writer(Compilation compilation, List<(string Key, string Code)> helpers)
    {
        private readonly HashSet<string> _records = new();

        public string Field(INamedTypeSymbol component, IFieldSymbol f)
        {
            var c = Name(component);
            var type = Name(f.Type);
            var get = $"static c => (({c})c).{f.Name}";
            string read = "null", resolve = "null";
            if (!f.IsReadOnly)
            {
                if (IsReference(f.Type)) resolve = $"static (c, j, r) => (({c})c).{f.Name} = {Reference(f.Type, "j", "r", 1)}";
                else
                {
                    var value = Value(f.Type, "j", "v", 1);
                    if (Range(f) is { } range)
                    {
                        var key = "Range_" + Safe(c) + "_" + f.Name;
                        helpers.Add((key, $"        private static readonly {Core}ValueRangeAttribute {key} = {range};"));
                        value = $"v.Within({value}, {key})";
                    }
                    read = $"static (c, j, v) => (({c})c).{f.Name} = {value}";
                }
            }
            return $"new {Core}FieldShape(\"{f.Name}\", typeof({type}), {Core}ReferenceNeed.{Need(f)}, {get}, {read}, {resolve})";
        }

        /// <summary>The copier of every field the component type declares below the component base (public or not, read-only
        /// ones and those marked to be kept on recycling left out), for recycled copies, with the list of the fields it
        /// copies; "null" when some field cannot be reached from here (a base class of another assembly, a generic one, a
        /// field of a type that cannot be named), and the engine then builds the copier itself.</summary>
        public string Copier(INamedTypeSymbol component, out string copied, out string references)
        {
            copied = references = "null";
            var lines = new StringBuilder();
            var refs = new StringBuilder();
            var names = new List<string>();
            var accessors = new List<(string, string)>();
            for (var t = component; t is not null && t.ToDisplayString() != ComponentName; t = t.BaseType)
            {
                if (!SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly) || t.IsGenericType) return "null";
                var decl = Name(t);
                foreach (var member in t.GetMembers())
                {
                    // A field-like event keeps its handlers in a hidden field of its own name.
                    if (member is IEventSymbol { IsStatic: false } ev && ev.DeclaringSyntaxReferences.Any(r => r.GetSyntax() is VariableDeclaratorSyntax))
                    {
                        if (!Nameable(ev.Type)) return "null";
                        names.Add(ev.Name);
                        var ek = Accessor(decl, ev.Name, ev.Type, accessors);
                        lines.Append($"{ek}(d) = {ek}(s); ");
                        continue;
                    }
                    if (member is not IFieldSymbol { IsStatic: false, IsConst: false } f) continue;
                    var reachable = f.CanBeReferencedByName && compilation.IsSymbolAccessibleWithin(f, compilation.Assembly) &&
                        f.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal;
                    if (IsReference(f.Type))
                    {
                        if (!Nameable(f.Type)) return "null";
                        var ft = Name(f.Type);
                        var rk = reachable && !f.IsReadOnly ? null : Accessor(decl, f.Name, f.Type, accessors);
                        var place = rk is null ? $"(({decl})c).{f.Name}" : $"{rk}(({decl})c)";
                        refs.Append($"                    new {Core}ReferenceField(\"{f.Name}\", typeof({ft}), static c => {place}, static (c, v) => {place} = ({ft})v),\n");
                    }
                    if (f.IsReadOnly) continue;
                    if (f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == "Tarvo.Engine.Core.KeepOnRecycleAttribute")) continue;
                    if (!Nameable(f.Type) || f.Type.IsRefLikeType || f.RefKind != RefKind.None || f.IsFixedSizeBuffer) return "null";
                    names.Add(f.Name);
                    if (reachable) lines.Append($"(({decl})d).{f.Name} = (({decl})s).{f.Name}; ");
                    else
                    {
                        var fk = Accessor(decl, f.Name, f.Type, accessors);
                        lines.Append($"{fk}(d) = {fk}(s); ");
                    }
                }
            }
            helpers.AddRange(accessors);
            var c = Name(component);
            copied = "new string[] { " + string.Join(", ", names.Select(n => "\"" + n + "\"")) + " }";
            references = $"new {Core}ReferenceField[]\n                {{\n{refs}                }}";
            return $"static (from, to) => {{ var s = ({c})from; var d = ({c})to; {lines}}}";
        }

        /// <summary>The operations scene files and scheduled calls name: void methods without arguments or with one text,
        /// number, whole number or flag, public ones of every class up to the component base, the others (without
        /// arguments) of the type's own classes; a method overridden or hidden below counts once, as its lowest
        /// declaration.</summary>
        public string Operations(INamedTypeSymbol component)
        {
            var sb = new StringBuilder();
            var seen = new HashSet<string>();
            for (var t = component; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
            {
                var own = SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, compilation.Assembly) && t.ToDisplayString() != ComponentName;
                var decl = Name(t);
                foreach (var member in t.GetMembers())
                {
                    if (member is not IMethodSymbol { MethodKind: MethodKind.Ordinary, IsStatic: false, ReturnsVoid: true, IsGenericMethod: false, CanBeReferencedByName: true } m ||
                        m.Parameters.Length > 1 || m.Parameters.Any(p => p.RefKind != RefKind.None)) continue;
                    var argument = m.Parameters.Length == 0 ? null : m.Parameters[0].Type.SpecialType switch
                    {
                        SpecialType.System_String => "string",
                        SpecialType.System_Single => "float",
                        SpecialType.System_Int32 => "int",
                        SpecialType.System_Boolean => "bool",
                        _ => "",
                    };
                    if (argument == "") continue;
                    var isPublic = m.DeclaredAccessibility == Accessibility.Public;
                    if (!isPublic && (!own || argument is not null || t.IsGenericType)) continue;
                    if (!seen.Add(m.Name + "(" + argument + ")" + isPublic)) continue;
                    var action = argument is null ? "global::System.Action" : $"global::System.Action<{argument}>";
                    string bind, call;
                    if (m.DeclaredAccessibility is Accessibility.Public or Accessibility.Internal or Accessibility.ProtectedOrInternal &&
                        compilation.IsSymbolAccessibleWithin(m, compilation.Assembly))
                    {
                        bind = $"static c => ({action})(({decl})c).{m.Name}";
                        call = $"static c => (({decl})c).{m.Name}()";
                    }
                    else
                    {
                        var key = "Call_" + Safe(decl) + "_" + Safe(m.Name);
                        helpers.Add((key,
                            $"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Method, Name = \"{m.Name}\")]\n" +
                            $"        private static extern void {key}({decl} o);"));
                        bind = $"static c => {{ var o = ({decl})c; return ({action})(() => {key}(o)); }}";
                        call = $"static c => {key}(({decl})c)";
                    }
                    // Without an argument, the call that needs no delegate of its own per component (scheduled calls).
                    var unbound = argument is null ? $", {call}" : "";
                    sb.Append($"                    new {Core}OperationShape(\"{m.Name}\", {(argument is null ? "null" : $"typeof({argument})")}, {Bool(isPublic)}, {bind}{unbound}),\n");
                }
            }
            return $"new {Core}OperationShape[]\n                {{\n{sb}                }}";
        }

        // The accessor of the runtime's through which generated code reaches a field it cannot name (not public, hidden,
        // or read-only when it has to be re-pointed).
        private static string Accessor(string decl, string field, ITypeSymbol type, List<(string, string)> accessors)
        {
            var key = "Field_" + Safe(decl) + "_" + Safe(field);
            accessors.Add((key,
                $"        [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = \"{field}\")]\n" +
                $"        private static extern ref {Name(type)} {key}({decl} o);"));
            return key;
        }

        // The expression that reads a value of a type from the JSON in j with the scene values in v.
        private string Value(ITypeSymbol t, string j, string v, int depth)
        {
            switch (t.SpecialType)
            {
                case SpecialType.System_Single: return $"{v}.Float({j})";
                case SpecialType.System_Double: return $"{v}.Double({j})";
                case SpecialType.System_Int32: return $"{v}.Int({j})";
                case SpecialType.System_UInt32: return $"{v}.Colour({j})";
                case SpecialType.System_Boolean: return $"{v}.Bool({j})";
                case SpecialType.System_String: return $"{v}.Text({j})";
            }
            var display = Plain(t.OriginalDefinition);
            if (t.TypeKind == TypeKind.Enum) return $"{v}.Enum<{Name(t)}>({j})";
            if (display == "System.Numerics.Vector2") return $"{v}.Vector2({j})";
            if (display == "System.Numerics.Vector3") return $"{v}.Vector3({j})";
            if (display is "Tarvo.Engine.Rendering.Sprite" or "Tarvo.Engine.Animation.AnimatorController" or "Tarvo.Engine.Audio.AudioClip")
                return $"{v}.Asset<{Name(t)}>({j})";
            if (t is IArrayTypeSymbol { Rank: 1 } a)
            {
                string jj = "j" + depth, vv = "v" + depth;
                return $"{v}.List<{Name(a.ElementType)}>({j}, static ({jj}, {vv}) => {Value(a.ElementType, jj, vv, depth + 1)})";
            }
            if (t is INamedTypeSymbol n && IsRecord(n)) return $"{RecordReader(n)}({j}, {v})";
            return $"{v}.Unsupported<{Name(t)}>({j}, \"{(t is IArrayTypeSymbol ? "Array" : t.MetadataName)}\")";
        }

        // The expression that resolves a reference (an object, a component, a list of them) from the JSON in j.
        private static string Reference(ITypeSymbol t, string j, string r, int depth)
        {
            if (t is IArrayTypeSymbol a)
            {
                string jj = "j" + depth, rr = "r" + depth;
                return $"{r}.List<{Name(a.ElementType)}>({j}, static ({jj}, {rr}) => {Reference(a.ElementType, jj, rr, depth + 1)})";
            }
            return Plain(t) == SceneObjectName ? $"{r}.Object({j})" : $"{r}.Component<{Name(t)}>({j})";
        }

        // A plain class filled field by field: one reader method per class, shared by every field that holds it.
        private string RecordReader(INamedTypeSymbol record)
        {
            var name = Name(record);
            var method = "Record_" + Safe(name);
            if (!_records.Add(name)) return method;
            var cases = new StringBuilder();
            var seen = new HashSet<string>();
            for (var t = record; t is not null && t.SpecialType != SpecialType.System_Object; t = t.BaseType)
                foreach (var member in t.GetMembers())
                {
                    if (member is not IFieldSymbol { IsStatic: false, IsConst: false, IsReadOnly: false, DeclaredAccessibility: Accessibility.Public } f) continue;
                    if (!compilation.IsSymbolAccessibleWithin(f, compilation.Assembly) || !Nameable(f.Type) || !seen.Add(f.Name)) continue;
                    cases.Append($"                    case \"{f.Name}\": o.{f.Name} = {Value(f.Type, "jf", "vf", 1)}; return true;\n");
                }
            helpers.Add((method,
                $"        private static {name} {method}(global::System.Text.Json.JsonElement j, {Core}SceneValues v) =>\n" +
                $"            v.Record<{name}>(j, \"{record.MetadataName}\", static () => new {name}(), static (o, n, jf, vf) =>\n" +
                $"            {{\n                switch (n)\n                {{\n{cases}                    default: return false;\n                }}\n            }});"));
            return method;
        }

        // Whether generated code can name a type: every part of it is reachable from this assembly.
        public bool Nameable(ITypeSymbol t) => t switch
        {
            IArrayTypeSymbol a => Nameable(a.ElementType),
            INamedTypeSymbol n => compilation.IsSymbolAccessibleWithin(n, compilation.Assembly) && !n.IsFileLocal && n.TypeArguments.All(Nameable),
            _ => false,
        };

        private bool IsRecord(INamedTypeSymbol t)
        {
            if (t.TypeKind != TypeKind.Class || t.IsAbstract || t.IsStatic || t.SpecialType == SpecialType.System_String) return false;
            if (!t.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)) return false;
            for (INamedTypeSymbol? b = t; b is not null; b = b.BaseType)
                if (b.ToDisplayString() is ComponentName or SceneObjectName) return false;
            return true;
        }
    }

    // What a scene must give a field: value types nothing; a class type not marked with ? must be set, and a list's
    // entries follow the mark of its element type.
    private static string Need(IFieldSymbol f)
    {
        if (f.Type.IsValueType || f.NullableAnnotation != NullableAnnotation.NotAnnotated) return "Optional";
        if (f.Type is IArrayTypeSymbol a) return a.ElementNullableAnnotation == NullableAnnotation.NotAnnotated ? "ListOfRequired" : "List";
        return "Required";
    }

    private static string? Range(IFieldSymbol f)
    {
        foreach (var a in f.GetAttributes())
        {
            if (a.AttributeClass?.ToDisplayString() != "Tarvo.Engine.Core.ValueRangeAttribute" || a.ConstructorArguments.Length != 2) continue;
            var min = System.Convert.ToDouble(a.ConstructorArguments[0].Value, CultureInfo.InvariantCulture);
            var max = System.Convert.ToDouble(a.ConstructorArguments[1].Value, CultureInfo.InvariantCulture);
            var above = a.NamedArguments.Any(n => n.Key == "AboveMin" && n.Value.Value is true);
            return $"new {Core}ValueRangeAttribute({Number(min)}, {Number(max)}){(above ? " { AboveMin = true }" : "")}";
        }
        return null;
    }

    private static string Number(double d) => d.ToString("R", CultureInfo.InvariantCulture) + "d";

    private static string Bool(bool b) => b ? "true" : "false";

    private static string Safe(string name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name) sb.Append(char.IsLetterOrDigit(ch) ? ch : '_');
        return sb.ToString().TrimStart('_');
    }

    // Whether a field holds scene objects or components (resolved once every object of the scene exists).
    private static bool IsReference(ITypeSymbol t)
    {
        if (t is IArrayTypeSymbol a) return IsReference(a.ElementType);
        if (Plain(t) == SceneObjectName) return true;
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            if (Plain(b) == ComponentName) return true;
        return Plain(t) == ComponentName;
    }

    // A type's name without its nullable mark.
    private static string Plain(ITypeSymbol t) => t.WithNullableAnnotation(NullableAnnotation.None).ToDisplayString();

    private static string Name(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static bool IsRegistrable(INamedTypeSymbol t)
    {
        if (t.IsAbstract || t.IsGenericType || t.IsStatic || t.TypeKind != TypeKind.Class || t.IsFileLocal) return false;
        if (!IsReachable(t)) return false;
        if (!t.InstanceConstructors.Any(c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)) return false;
        for (var b = t.BaseType; b is not null; b = b.BaseType)
            if (b.ToDisplayString() == ComponentName) return true;
        return false;
    }

    // Nested types count when every enclosing type can be named from the assembly's top level.
    private static bool IsReachable(INamedTypeSymbol t)
    {
        for (ISymbol? s = t; s is INamedTypeSymbol n; s = n.ContainingType)
            if (n.DeclaredAccessibility is Accessibility.Private or Accessibility.Protected or Accessibility.ProtectedAndInternal || n.IsFileLocal ||
                (!ReferenceEquals(n, t) && n.IsGenericType))
                return false;
        return true;
    }

    private static void Emit(SourceProductionContext spc, ImmutableArray<Described> described)
    {
        if (described.IsDefaultOrEmpty) return;
        var sb = new StringBuilder();
        sb.AppendLine("// <auto-generated/>");
        sb.AppendLine("#nullable disable");
        sb.AppendLine("namespace Tarvo.Generated");
        sb.AppendLine("{");
        sb.AppendLine("    /// <summary>Registers the component types of this assembly with the engine, each with its shape.</summary>");
        sb.AppendLine("    internal static class ComponentRegistration");
        sb.AppendLine("    {");
        sb.AppendLine("        /// <summary>Registers every concrete component type declared here.</summary>");
        sb.AppendLine("        internal static void Register()");
        sb.AppendLine("        {");
        var helpers = new SortedDictionary<string, string>(System.StringComparer.Ordinal);
        var seen = new HashSet<string>();
        foreach (var d in described.OrderBy(d => d.Name, System.StringComparer.Ordinal))
        {
            if (!seen.Add(d.Name)) continue;
            sb.AppendLine(d.Registration);
            foreach (var (key, code) in d.Helpers) helpers[key] = code;
        }
        sb.AppendLine("        }");
        foreach (var code in helpers.Values)
        {
            sb.AppendLine();
            sb.AppendLine(code);
        }
        sb.AppendLine("    }");
        sb.AppendLine("}");
        spc.AddSource("ComponentRegistration.g.cs", sb.ToString());
    }
}
