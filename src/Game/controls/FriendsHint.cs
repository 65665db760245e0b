using Tarvo.Engine.Input;
using Tarvo.Engine.Rendering;
using Tarvo.Engine.Ui;

/// <summary>Writes the keys of the friends players' actions into its object's text and puts their pad buttons after
/// it as glyphs, so a game's help names the controls each player has: <c>{p1.up}</c> … <c>{p4.grab}</c> in
/// <see cref="template"/> become the action's keys ("W", "Arriba / I"), <c>{pN.move}</c> the player's four moving keys
/// ("W A S D", "flechas o I J K L"), and each entry of <see cref="glyphs"/> ("p1.up") adds that action's pad button.</summary>
/// <remarks>The text's rectangle should be aligned to the right so the glyphs follow the line's last word.</remarks>
public class FriendsHint : Component
{
    /// The text with the actions in braces.
    public string template = "";

    /// The actions whose pad buttons follow the text, in order ("p1.up", "p2.button").
    public string[] glyphs = Array.Empty<string>();

    private int _version = -1;

    /// Fills the text in each time the object is shown.
    protected override void OnEnabled() => Refresh();

    /// Fills the text in before the first frame too.
    protected override void BeforeFirstFrame() => Refresh();

    /// Writes the text again when the bindings change.
    protected override void OnFrame()
    {
        if (Input.Bindings.Version != _version) Refresh();
    }

    /// Writes the text and the glyphs with the bound controls.
    public void Refresh()
    {
        _version = Input.Bindings.Version;
        var text = GetComponent<UiText>();
        if (text is null) return;
        var friends = GameControls.Of(Runtime).Friends;
        var s = template;
        for (var p = 0; p < FriendsControls.Players.Length; p++)
        {
            var n = FriendsControls.Players[p].Number;
            if (!s.Contains($"{{p{n}.", StringComparison.Ordinal)) continue;
            s = s.Replace($"{{p{n}.move}}", Moves(friends, p));
            foreach (var a in FriendsControls.Players[p].Actions)
                s = s.Replace($"{{p{n}.{a.Id}}}", Keys(friends, FriendsControls.RowOf(p, a.Id)));
        }
        text.text = s;
        var icons = new List<Sprite>(glyphs.Length);
        foreach (var g in glyphs)
            if (Row(g) is var row and >= 0 && Runtime.Textures.FindSprite(UiButton.GlyphName(friends.PadOf(row))) is { } sprite) icons.Add(sprite);
        text.SetIcons([.. icons]);
    }

    // "p2.up" as a row of the controls.
    private static int Row(string id)
    {
        var dot = id.IndexOf('.');
        if (dot < 2 || id[0] != 'p' || !int.TryParse(id.AsSpan(1, dot - 1), out var n) || n < 1 || n > FriendsControls.Players.Length) return -1;
        return FriendsControls.RowOf(n - 1, id[(dot + 1)..]);
    }

    /// The keys of a row as a player reads them ("-" for none).
    public static string Keys(FriendsControls friends, int row)
    {
        if (row < 0) return "-";
        var keys = ControlsHint.KeysText(friends.KeyOf(row, 0), friends.KeyOf(row, 1));
        return keys.Length > 0 ? keys : "-";
    }

    private static readonly string[] MoveOrder = ["up", "left", "down", "right"];
    private static readonly Key[] Arrows = [Key.Up, Key.Left, Key.Down, Key.Right];

    // A player's four moving keys, first keys then other keys: "W A S D", "flechas o I J K L".
    private static string Moves(FriendsControls friends, int player)
    {
        var parts = new List<string>(2);
        for (var slot = 0; slot < FriendsControls.KeySlots; slot++)
        {
            var keys = new Key[4];
            var any = false;
            for (var i = 0; i < 4; i++)
            {
                var row = FriendsControls.RowOf(player, MoveOrder[i]);
                keys[i] = row < 0 ? Key.None : friends.KeyOf(row, slot);
                any |= keys[i] != Key.None;
            }
            if (!any) continue;
            parts.Add(keys.AsSpan().SequenceEqual(Arrows) ? "flechas" : string.Join(" ", keys.Select(k => k == Key.None ? "-" : ControlsHint.KeyLabel(k))));
        }
        return parts.Count > 0 ? string.Join(" o ", parts) : "-";
    }
}
