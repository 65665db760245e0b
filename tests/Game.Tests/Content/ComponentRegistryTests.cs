namespace Tarvo.Game.Tests.Content;

/// The compiled-in list of component types (what a trimmed native build has instead of scanning the assemblies)
/// names every component type a scene file may use, in the engine and in the game.
public class ComponentRegistryTests
{
    [Theory]
    [InlineData("game")]
    [InlineData("engine")]
    public void Every_concrete_component_type_is_found_by_its_name(string assembly)
    {
        TarvoGame.LoadContent();
        var from = assembly == "game" ? typeof(TarvoGame).Assembly : typeof(Component).Assembly;
        var types = from.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && t.IsVisible && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToList();
        Assert.NotEmpty(types);
        var missing = types.Where(t => ComponentTypes.Find(t.Name) != t || (t.FullName is { } f && ComponentTypes.Find(f) != t)).Select(t => t.Name);
        Assert.Empty(missing);
    }
}
