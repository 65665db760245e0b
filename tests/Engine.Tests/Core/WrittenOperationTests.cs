/*
 * Looks up component methods by name through ComponentTypeInfo.Operation and runs the delegate
 * that comes back, to see which overload or override was reached. Caller declares the methods and
 * logs every call; Lower, the type under test, overrides two of them. The static constructor
 * registers the component types before the test creates a Lower through its shape and gives it its
 * type info.
 */
using Tarvo.Engine.Core;

namespace Tarvo.Engine.Tests.Core;

/// The operation lists the build writes: scene files reach public operations, scheduled calls the type's own ones
/// public or not, each through the lowest declaration of its name.
public class WrittenOperationTests
{
    public class Caller : Component
    {
        public readonly List<string> Calls = [];

        public void Say(string text) => Calls.Add("say " + text);
        public void Say(int n) => Calls.Add("say #" + n);
        private void Ping() => Calls.Add("ping");
        internal void Inside() => Calls.Add("inside");
        protected virtual void Hook() => Calls.Add("base hook");
        public virtual void Open() => Calls.Add("base open");
    }

    public class Lower : Caller
    {
        protected override void Hook() => Calls.Add("lower hook");
        public override void Open() => Calls.Add("lower open");
    }

    static WrittenOperationTests() => ComponentTypes.Register(typeof(WrittenOperationTests).Assembly);

    /// <summary>
    /// A null in the last column means no delegate may come back. Say with a float is such a case:
    /// the int overload does not stand in for it.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, false, "ping")]
    [InlineData("Ping", null, true, null)]
    [InlineData("Inside", null, false, "inside")]
    [InlineData("Hook", null, false, "lower hook")]
    [InlineData("Hook", null, true, null)]
    [InlineData("Open", null, true, "lower open")]
    [InlineData("Say", typeof(string), true, "say hi")]
    [InlineData("Say", typeof(int), true, "say #7")]
    [InlineData("Say", typeof(float), true, null)]
    [InlineData("Nothing", null, false, null)]
    public void An_operation_by_name_reaches_its_lowest_declaration(string name, Type? argument, bool publicOnly, string? called)
    {
        var c = (Lower)ComponentTypes.ShapeOf(typeof(Lower))!.Create();
        c.TypeInfo = ComponentTypeInfo.Of(typeof(Lower));

        var call = c.TypeInfo.Operation(c, name, argument, publicOnly);

        Assert.NotNull(c.TypeInfo.Shape?.Operations);
        switch (call)
        {
            case Action a: a(); break;
            case Action<string> s: s("hi"); break;
            case Action<int> n: n(7); break;
        }
        // With no delegate the switch matches nothing, so the log must stay empty; otherwise it
        // holds exactly one entry.
        Assert.Equal(called is null ? [] : [called], c.Calls);
    }
}
