/*
 * Checks which character look the player and the sample figures wear, and how the door's panel
 * changes the stored choice. The choice is a string under "PlayerSelected"; Stored puts it in an
 * in-memory store that the harness receives before its scene loads. Look reads the name of the
 * Animator's controller, so the tests see the look in use and not just the stored name.
 */
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Storage;

namespace Tarvo.Game.Tests.Menus;

public class CharacterTests
{
    private static string Look(GameHarness h, string path) => h.Find(path).GetComponent<Animator>()!.Controller!.Name;

    private static PreferenceStore Stored(string? choice)
    {
        var prefs = PreferenceStore.InMemory(new Tarvo.Engine.Logging.Log());
        // With null the key stays absent, which is a different case from a stored empty string;
        // both end with the "rana" look.
        if (choice is not null) prefs.SetString("PlayerSelected", choice);
        return prefs;
    }

    [Theory]
    [InlineData(null, "rana")]
    [InlineData("Rana", "rana")]
    [InlineData("VirtualGuy", "virtualguy")]
    [InlineData("PinkMan", "pinkman")]
    [InlineData("MaskDude", "maskdude")]
    [InlineData("pinkman", "rana")]
    [InlineData("Pink Man", "rana")]
    [InlineData("", "rana")]
    public void The_levels_player_starts_as_the_stored_character_and_an_unknown_name_changes_nothing(string? stored, string look)
    {
        // Names must match exactly, capitals and spaces included: "PinkMan" is applied, while
        // "pinkman" and "Pink Man" leave the player as the level has it.
        var h = new GameHarness("Nivel1", Stored(stored));
        h.Run(2);

        Assert.Equal(look, Look(h, "Player/Art"));
        // The sprite's name starts with the look and a colon, so this shows that the drawn picture
        // changed along with the controller.
        Assert.StartsWith(look + ":", h.Find("Player/Art").GetComponent<SpriteRenderer>()!.sprite!.Name);
    }

    [Fact]
    public void The_characters_shown_on_the_screen_keep_their_own_look_until_asked_for_the_stored_one()
    {
        var h = new GameHarness("Personajes", Stored("PinkMan"));
        h.Run(2);

        Assert.Equal("maskdude", Look(h, "MuestraMaskDude"));
        Assert.Equal("rana", Look(h, "MuestraRana"));
        Assert.Equal("pinkman", Look(h, "Player/Art"));

        // With "PinkMan" stored, the player took that look on its own, but a sample figure takes
        // it only through this call.
        h.Find("MuestraMaskDude").GetComponent<PlayerSelect>()!.ChangePlayerInMenu();
        Assert.Equal("pinkman", Look(h, "MuestraMaskDude"));
    }

    [Fact]
    public void Walking_into_the_door_opens_the_panel_a_choice_is_stored_and_applied_and_leaving_shows_the_controls()
    {
        var prefs = Stored(null);
        var h = new GameHarness("Personajes", prefs);
        h.Run(30);
        Assert.False(h.Shown("Canvas/SkinsPanel"));
        Assert.True(h.Shown("Canvas/Controles"));

        h.RunUntil(() => h.Shown("Canvas/SkinsPanel"), 600, "d");
        Assert.False(h.Shown("Canvas/Controles"));
        h.Run(20);
        Assert.True(h.Shown("Canvas/SkinsPanel"));

        h.Tap("3");
        Assert.Equal("PinkMan", prefs.GetString("PlayerSelected"));
        Assert.Equal("pinkman", Look(h, "Player/Art"));
        Assert.False(h.Shown("Canvas/SkinsPanel"));
        // The choice closes the panel while the player still stands in the door, so the controls
        // stay hidden until the walk back out.
        Assert.False(h.Shown("Canvas/Controles"));

        h.RunUntil(() => h.Shown("Canvas/Controles"), 600, "a");
        Assert.False(h.Shown("Canvas/SkinsPanel"));
        Assert.Equal("pinkman", Look(h, "Player/Art"));
    }

    [Fact]
    public void A_choice_at_the_door_carries_into_the_next_level_and_a_new_run_of_the_program()
    {
        var prefs = Stored(null);
        var h = new GameHarness("Personajes", prefs);
        h.RunUntil(() => h.Shown("Canvas/SkinsPanel"), 600, "d");
        h.Tap("4");

        h.Runtime.Scenes.Load("Nivel1");
        h.Run(2);
        Assert.Equal("maskdude", Look(h, "Player/Art"));

        // The second harness shares only the preference store with the first, so the look can have
        // come from nowhere else.
        var again = new GameHarness("Nivel1", prefs);
        again.Run(2);
        Assert.Equal("maskdude", Look(again, "Player/Art"));
    }

    [Fact]
    public void Something_else_leaving_the_door_closes_the_panel_too()
    {
        var h = new GameHarness("Personajes");
        h.RunUntil(() => h.Shown("Canvas/SkinsPanel"), 600, "d");
        var door = h.Find("PuertaSkins").GetComponent<ChangeDoorSkin>()!;

        // The handler is called directly with the room's collider while the player is still in the
        // door, showing that the panel closes whichever collider leaves.
        door.OnTriggerLeave(h.Find("Sala").GetComponent<Collider>()!);

        Assert.False(h.Shown("Canvas/SkinsPanel"));
        Assert.True(h.Shown("Canvas/Controles"));
    }
}
