/// <summary>Gives its object the look of one of the four characters: the chosen character's sprite and state
/// machine. The choice is the stored "PlayerSelected" name, or a character fixed on the component.</summary>
public class PlayerSelect : Component
{
    /// The characters, in the order of <see cref="playersController"/> and <see cref="playersRenderer"/>.
    public enum Player { Rana = 0, VirtualGuy = 1, PinkMan = 2, MaskDude = 3 }

    /// When set, the character shown at start is <see cref="playerSelected"/>; when clear, the stored choice.
    public bool enableSelectCharacter;

    /// The character fixed on this component.
    public Player playerSelected;

    /// Receives the chosen character's state machine.
    public Animator? animator;

    /// Receives the chosen character's sprite.
    public SpriteRenderer? spriteRenderer;

    /// One state machine per character.
    public AnimatorController[] playersController = Array.Empty<AnimatorController>();

    /// One sprite per character.
    public Sprite[] playersRenderer = Array.Empty<Sprite>();

    /// Shows the stored choice, or the fixed character.
    protected override void BeforeFirstFrame()
    {
        if (!enableSelectCharacter) ChangePlayerInMenu();
        else if (playerSelected is >= Player.Rana and <= Player.MaskDude) Apply((int)playerSelected);
    }

    /// Reads the stored choice and, when it names one of the four characters, shows that character.
    public void ChangePlayerInMenu()
    {
        var stored = Prefs.GetString("PlayerSelected");
        if (stored == "Rana") Apply(0);
        else if (stored == "VirtualGuy") Apply(1);
        else if (stored == "PinkMan") Apply(2);
        else if (stored == "MaskDude") Apply(3);
    }

    private void Apply(int index)
    {
        if (spriteRenderer is not null && index < playersRenderer.Length) spriteRenderer.sprite = playersRenderer[index];
        if (animator is not null && index < playersController.Length) animator.Controller = playersController[index];
    }
}
