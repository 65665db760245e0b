/// <summary>The skin-change door: while the player stands in it, the panel of the four characters is open and the
/// on-screen controls are hidden. A choice is stored and applied to the player at once.</summary>
/// <remarks>Any collider leaving the door closes the panel and shows the controls again; a choice closes the panel
/// but leaves the controls hidden until then.</remarks>
public class ChangeDoorSkin : Component, ITriggerHandler
{
    /// The panel with the four character controls.
    public SceneObject? skinsPanel;

    /// The player, carrying a <see cref="PlayerSelect"/>.
    public SceneObject? player;

    /// The on-screen controls, hidden while the panel is open.
    public SceneObject? canvasJoystic;

    /// Opens the panel when the player comes in.
    public void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != "Player") return;
        skinsPanel?.SetActive(true);
        canvasJoystic?.SetActive(false);
    }

    /// Closes the panel when anything goes out.
    public void OnTriggerLeave(Collider other)
    {
        skinsPanel?.SetActive(false);
        canvasJoystic?.SetActive(true);
    }

    /// Chooses the frog.
    public void SetPlayerRana() => Choose("Rana");

    /// Chooses Virtual Guy.
    public void SetPlayerVirtualGuy() => Choose("VirtualGuy");

    /// Chooses Pink Man.
    public void SetPlayerPinkMan() => Choose("PinkMan");

    /// Chooses Mask Dude.
    public void SetPlayerMaskDude() => Choose("MaskDude");

    private void Choose(string name)
    {
        Prefs.SetString("PlayerSelected", name);
        ResetPlayerSkin();
    }

    private void ResetPlayerSkin()
    {
        skinsPanel?.SetActive(false);
        player?.GetComponent<PlayerSelect>()?.ChangePlayerInMenu();
    }
}
