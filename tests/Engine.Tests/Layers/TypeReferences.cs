/*
 * Lists the types a given type names, so that the layer test can compare their folders. Of gathers
 * them from the type's signatures, then asks InBody to decode the IL bytes of each declared method
 * and constructor and resolve the metadata tokens in them. Add reduces compound types to plain
 * definitions on the way in. Of looks at one type only; a nested or compiler-made type is passed
 * in on its own and traced back to its outermost type with Owner.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Tarvo.Engine.Tests.Layers;

/// Every type a type of the engine names: in its signatures (base, interfaces, fields, properties, events, method
/// parameters and results, generic arguments) and in the code of its methods (what each instruction calls, reads,
/// creates or casts to), its compiler-made helpers (lambdas, iterators, extension blocks) counted as its own.
internal static class TypeReferences
{
    /// <summary>
    /// DeclaredOnly leaves inherited members out, so a reference is reported for the type that
    /// declares it and not again for its subclasses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
    /// <summary>
    /// Keyed by the signed 16-bit opcode value: two-byte opcodes start with 0xFE and so have
    /// negative keys, which InBody must build the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!).ToDictionary(o => o.Value);

    /// The outermost declaring type: a compiler-made helper belongs to the type it was made for.
    public static Type Owner(Type t)
    {
        while (t.DeclaringType is { } outer) t = outer;
        return t;
    }

    /// The types named by <paramref name="type"/> (and its nested types), each with a sample of where.
    public static IEnumerable<(Type Used, string Where)> Of(Type type)
    {
        var found = new List<(Type, string)>();
        // Arrays, by-refs and pointers are unwrapped, and a constructed generic is split into
        // arguments and definition: List of Foo[] adds Foo, then the open List. Type parameters
        // are dropped. Repeats stay in the list.
        void Add(Type? t, string where)
        {
            if (t is null) return;
            if (t.HasElementType) { Add(t.GetElementType(), where); return; }
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
            {
                foreach (var a in t.GetGenericArguments()) Add(a, where);
                t = t.GetGenericTypeDefinition();
            }
            if (!t.IsGenericParameter) found.Add((t, where));
        }
        Add(type.BaseType, "base type");
        foreach (var i in type.GetInterfaces()) Add(i, "interface");
        foreach (var f in type.GetFields(All)) Add(f.FieldType, "field " + f.Name);
        foreach (var p in type.GetProperties(All)) Add(p.PropertyType, "property " + p.Name);
        foreach (var e in type.GetEvents(All)) Add(e.EventHandlerType, "event " + e.Name);
        // GetMethods leaves constructors out, so they are joined on; field initialisers are
        // compiled into them and would otherwise go unread.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) Add(mi.ReturnType, m.Name);
            foreach (var p in m.GetParameters()) Add(p.ParameterType, m.Name);
            foreach (var t in InBody(m)) Add(t, m.Name);
        }
        return found;
    }

    private static IEnumerable<Type> InBody(MethodBase m)
    {
        // Abstract and extern methods have no body.
        var body = m.GetMethodBody();
        if (body is null) yield break;
        foreach (var v in body.LocalVariables) yield return v.LocalType;
        var il = body.GetILAsByteArray() ?? Array.Empty<byte>();
        var module = m.Module;
        // Tokens inside generic code may stand for type parameters, and ResolveMember needs these
        // arguments to resolve them.
        Type[]? typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            short value = il[i++];
            // Bytes FE 01, for example, become the key (short)0xFE01.
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            // Operand sizes must be exact: one byte too many or too few and the next operand is
            // read as an opcode.
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // A switch holds a count and that many 4-byte targets: three targets take 4 + 12 =
                // 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineType or OperandType.InlineTok:
                {
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    // An unresolvable token leaves member null and decoding goes on, since i is
                    // already past it. The yields stand outside because C# forbids yield return in
                    // a try with a catch.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    switch (member)
                    {
                        case Type t: yield return t; break;
                        case FieldInfo f: yield return f.DeclaringType!; yield return f.FieldType; break;
                        case MethodBase mb:
                            if (mb.DeclaringType is { } dt) yield return dt;
                            if (mb is MethodInfo r) yield return r.ReturnType;
                            foreach (var p in mb.GetParameters()) yield return p.ParameterType;
                            if (mb.IsGenericMethod) foreach (var a in mb.GetGenericArguments()) yield return a;
                            break;
                    }
                    break;
                }
                // The remaining operand kinds, such as long branches, strings and 32-bit
                // constants, take four bytes.
                default: i += 4; break;
            }
        }
    }
}
