/// The level-selection screen's list of locked-level markers; it only holds them.
public class MenuLevels : Component
{
    /// The markers of locked levels.
    public SceneObject[] nivelesBloqueados = Array.Empty<SceneObject>();
}
