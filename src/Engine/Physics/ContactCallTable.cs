using Tarvo.Engine.Core;

namespace Tarvo.Engine.Physics;

/// The contact and trigger calls a component type can have.
[Flags]
internal enum ContactCalls : byte
{
    ContactBegin = 1,
    ContactContinue = 2,
    ContactEnd = 4,
    TriggerEnter = 8,
    TriggerLeave = 16,
}

/// Which contact and trigger calls a component type has its own code for (the calls of <see cref="IContactHandler"/>
/// and <see cref="ITriggerHandler"/> it implements); the others are not made. Worked out once per type.
internal static class ContactCallTable
{
    /// The calls a component's type has code for.
    public static ContactCalls Of(Component c)
    {
        var info = c.TypeInfo;
        var calls = info.ContactCalls;
        if (calls < 0) info.ContactCalls = calls = (int)Work(info.Type);
        return (ContactCalls)calls;
    }

    private static ContactCalls Work(Type type)
    {
        ContactCalls calls = 0;
        if (typeof(IContactHandler).IsAssignableFrom(type))
            foreach (var m in Implemented(type, typeof(IContactHandler)))
                calls |= m switch
                {
                    nameof(IContactHandler.OnContactBegin) => ContactCalls.ContactBegin,
                    nameof(IContactHandler.OnContactContinue) => ContactCalls.ContactContinue,
                    _ => ContactCalls.ContactEnd,
                };
        if (typeof(ITriggerHandler).IsAssignableFrom(type))
            foreach (var m in Implemented(type, typeof(ITriggerHandler)))
                calls |= m == nameof(ITriggerHandler.OnTriggerEnter) ? ContactCalls.TriggerEnter : ContactCalls.TriggerLeave;
        return calls;
    }

    // The interface's calls the type gives code of its own (not the interface's empty default).
    private static IEnumerable<string> Implemented(Type type,
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods |
            System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type face)
    {
        var map = type.GetInterfaceMap(face);
        for (var i = 0; i < map.InterfaceMethods.Length; i++)
            if (map.TargetMethods[i].DeclaringType != face) yield return map.InterfaceMethods[i].Name;
    }
}
