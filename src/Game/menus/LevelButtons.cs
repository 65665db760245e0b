/// <summary>Lays out the level selection from the game's levels (the maps marked as levels, in build-list order): for
/// level N a control "BotonNivelN" that starts it (key N up to 9), its name "NombreNivelN" below and its lock marker
/// "CandadoNivelN", all under the canvas, and hands the controls and markers to the level locks of the same object.</summary>
/// <remarks>Up to <see cref="perRow"/> levels a row; with more than one row the controls shrink to fit the screen.
/// Must come before <see cref="LevelLocks"/> and <see cref="MenuLevels"/> on its object.</remarks>
public class LevelButtons : Component
{
    /// The canvas the controls go under.
    public SceneObject canvas = null!;

    /// The picture of the lock marker.
    public Sprite lockSprite = null!;

    /// Path of the object whose menu component the controls call.
    public string menu = "Seleccion";

    /// Controls in a row.
    public int perRow = 4;

    /// Distance between the centres of two controls side by side, in virtual pixels.
    public float spacing = 250f;

    /// Vertical centre of the rows (virtual pixels from the screen's centre, down).
    public float centreY = -20f;

    /// Size of a control when the levels fit one row.
    public float size = 200f;

    /// Size of a control when there are several rows.
    public float smallSize = 140f;

    /// Room between two rows for the names, in virtual pixels.
    public float rowGap = 75f;

    /// Creates the controls, names and markers, then fills the locks' lists.
    protected override void OnCreated()
    {
        var levels = Scenes.Levels;
        var rows = Math.Max(1, (levels.Count + perRow - 1) / Math.Max(1, perRow));
        var side = rows == 1 ? size : smallSize;
        var rowHeight = side + rowGap;
        var buttons = new UiButton[levels.Count];
        var markers = new SceneObject[levels.Count];
        for (var i = 0; i < levels.Count; i++)
        {
            var row = i / perRow;
            var inRow = Math.Min(perRow, levels.Count - row * perRow);
            var x = (i % perRow - (inRow - 1) / 2f) * spacing;
            var y = centreY + (row - (rows - 1) / 2f) * rowHeight;
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            buttons[i] = Add($"BotonNivel{n}", new UiButton
            {
                text = n, fontSize = side * 0.48f, x = x, y = y, width = side, height = side,
                key = i < 9 ? n : "", startFocused = i == 0,
                onPress =
                [
                    new SceneCall { target = menu, component = nameof(MainMenu), operation = nameof(MainMenu.PlaySoundButton) },
                    new SceneCall { target = menu, component = nameof(MainMenu), operation = nameof(MainMenu.CargarNivel), argument = levels[i] },
                ],
                onRefused = [new SceneCall { target = menu, component = nameof(LevelLocks), operation = nameof(LevelLocks.Refused) }],
            });
            Add($"NombreNivel{n}", new UiText { text = $"Nivel {n}", fontSize = 28, x = x, y = y + side / 2f + 30f, width = 240, height = 39 });
            var marker = Runtime.Lifecycle.CreateObject($"CandadoNivel{n}", Object.Scene);
            marker.SetParent(canvas, keepWorldPosition: false);
            marker.SetActive(false);
            var lockSide = side * 0.36f;
            marker.AddComponent(new UiImage { sprite = lockSprite, width = lockSide, height = lockSide, x = x + side * 0.35f, y = y - side * 0.35f, order = 1 });
            markers[i] = marker;
        }
        if (GetComponent<LevelLocks>() is { } locks)
        {
            locks.levelButtons = buttons;
            locks.lockMarkers = markers;
        }
        if (GetComponent<MenuLevels>() is { } menuLevels) menuLevels.nivelesBloqueados = markers.Skip(1).ToArray();
    }

    private T Add<T>(string name, T element) where T : Component
    {
        var o = Runtime.Lifecycle.CreateObject(name, Object.Scene);
        o.SetParent(canvas, keepWorldPosition: false);
        o.AddComponent(element);
        return element;
    }
}
