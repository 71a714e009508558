/*
 * Turns device snapshots into the answers game code asks for: keys and buttons held, pressed or
 * released, touches, pointer movement and axes. Feed drives it once per frame: the current
 * snapshot becomes the previous one, a copy of the new state takes its place, and the mouse delta,
 * touches and axes are worked out from the pair. Queries read those results from a State kept per
 * world and reached through S; only the default picker is shared between worlds.
 */
namespace Engine;

/// <summary>
/// The input of the current frame: pointer (pixels from the bottom-left corner, y up), buttons,
/// keys, touches and named axes. The backend feeds one <see cref="InputState"/> per frame before
/// the world steps; "down" and "up" compare it with the frame before.
/// </summary>
public static partial class Input
{
    private sealed class State
    {
        internal InputState current = new();
        internal InputState previous = new();
        internal Touch[] touches = Array.Empty<Touch>();
        internal Vector2 mouseDelta;
        internal bool first = true;
        internal float horizontal, vertical;
        /// <summary>
        /// Tells a picker set to null from one never set: the first turns picking off in this
        /// world, the second falls back to the shared default.
        /// </summary>
        internal bool pickerSet;
        internal Func<Ray, GameObject?>? picker;
        internal bool multiTouchEnabled = true;
    }

    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static State S => s_state.Get();
    private static ref InputState s_Current => ref S.current;
    private static ref InputState s_Previous => ref S.previous;
    private static ref Touch[] s_Touches => ref S.touches;
    private static ref Vector2 s_MouseDelta => ref S.mouseDelta;
    private static ref bool s_First => ref S.first;
    /// <summary>
    /// Shared by all worlds; the ??= in SetDefaultPointerPicker lets the first one registered win.
    /// </summary>
    private static Func<Ray, GameObject?>? s_defaultPicker;

    /// <summary>
    /// Finds the scene object under a pointer ray (the physics layer sets it to a collider cast).
    /// Null: pointer events on colliders are not raised.
    /// </summary>
    public static Func<Ray, GameObject?>? PointerPicker
    {
        get => S.pickerSet ? S.picker : s_defaultPicker;
        set { S.picker = value; S.pickerSet = true; }
    }

    /// <summary>The picker of every world that did not set its own.</summary>
    internal static void SetDefaultPointerPicker(Func<Ray, GameObject?> picker) => s_defaultPicker ??= picker;

    public static Vector3 mousePosition => new(s_Current.mousePosition.x, s_Current.mousePosition.y, 0f);
    public static Vector2 mouseScrollDelta => s_Current.scrollDelta;
    public static bool mousePresent => true;
    public static bool touchSupported => s_Current.touches != null;
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }

    /// <summary>Text typed this frame.</summary>
    public static string inputString => s_Current.typed;

    public static bool anyKey => s_Current.keysHeld.Count > 0 || s_Current.mouseButtons.Any(b => b);
    public static bool anyKeyDown => s_Current.keysHeld.Any(k => !s_Previous.keysHeld.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public static bool GetMouseButton(int button) => InRange(button) && s_Current.mouseButtons[button];
    /// <summary>
    /// True only on the frame where the button goes from up to down; a button outside 0 to 2 reads
    /// false instead of overrunning the array.
    /// </summary>
    public static bool GetMouseButtonDown(int button) => InRange(button) && s_Current.mouseButtons[button] && !s_Previous.mouseButtons[button];
    public static bool GetMouseButtonUp(int button) => InRange(button) && !s_Current.mouseButtons[button] && s_Previous.mouseButtons[button];

    public static bool GetKey(KeyCode key) => MouseKey(key, out int b) ? GetMouseButton(b) : s_Current.keysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => MouseKey(key, out int b) ? GetMouseButtonDown(b) : s_Current.keysHeld.Contains(key) && !s_Previous.keysHeld.Contains(key);
    public static bool GetKeyUp(KeyCode key) => MouseKey(key, out int b) ? GetMouseButtonUp(b) : !s_Current.keysHeld.Contains(key) && s_Previous.keysHeld.Contains(key);

    /// <summary>Keys by name ("a", "space", "left alt"...); an unknown name is logged and reads as not held.</summary>
    public static bool GetKey(string name) => ParseKey(name) is { } k && GetKey(k);
    public static bool GetKeyDown(string name) => ParseKey(name) is { } k && GetKeyDown(k);
    public static bool GetKeyUp(string name) => ParseKey(name) is { } k && GetKeyUp(k);

    public static int touchCount => s_Touches.Length;
    /// <summary>
    /// Hands out a copy, so callers cannot change the frame's touches; each read allocates.
    /// </summary>
    public static Touch[] touches => (Touch[])s_Touches.Clone();

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= s_Touches.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"There are {s_Touches.Length} touches this frame.");
        return s_Touches[index];
    }

    /// <summary>Takes the devices' state for the frame about to run.</summary>
    public static void Feed(InputState state, float deltaTime)
    {
        // The first frame compares with nothing held, the pointer where it is now.
        s_Previous = s_First ? new InputState { mousePosition = state.mousePosition } : s_Current;
        s_First = false;
        // Copied because this snapshot becomes the previous one next frame: if the caller reused
        // its object, both sides would be equal and presses and releases would vanish.
        s_Current = state.Clone();
        // Must come before BuildTouches, which uses it for the mouse finger; zero on the first
        // frame, where both positions match.
        s_MouseDelta = s_Current.mousePosition - s_Previous.mousePosition;
        s_Touches = BuildTouches(deltaTime);
        UpdateAxes(deltaTime);
    }

    private static Touch[] BuildTouches(float dt)
    {
        var list = new List<Touch>();
        if (s_Current.touches != null)
        {
            // No touch data last frame counts as no fingers down, so every finger found now
            // begins.
            var before = s_Previous.touches ?? new Dictionary<int, Vector2>();
            // Sorted by id so the order does not hang on the dictionary; lifted fingers are added
            // after those still down.
            foreach (var (id, pos) in s_Current.touches.OrderBy(t => t.Key))
            {
                bool had = before.TryGetValue(id, out var old);
                var delta = had ? pos - old : Vector2.zero;
                // A finger at (10, 10) last frame and (13, 10) now gets delta (3, 0) and Moved;
                // one not seen before gets a zero delta and Began.
                list.Add(MakeTouch(id, pos, delta, dt, !had ? TouchPhase.Began : delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary));
            }
            // A finger missing now is reported once as Ended at its last known position; by the
            // next frame it is in neither snapshot.
            foreach (var (id, old) in before.OrderBy(t => t.Key))
                if (!s_Current.touches.ContainsKey(id)) list.Add(MakeTouch(id, old, Vector2.zero, dt, TouchPhase.Ended));
            return list.ToArray();
        }
        // Without a touch screen the primary mouse button is one finger.
        bool now = s_Current.mouseButtons[0], was = s_Previous.mouseButtons[0];
        if (now || was)
        {
            // Press and release are decided before movement, so a button let go while the pointer
            // moves gives Ended, with a zero delta.
            var phase = now && !was ? TouchPhase.Began : !now ? TouchPhase.Ended : s_MouseDelta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            list.Add(MakeTouch(0, s_Current.mousePosition, now && was ? s_MouseDelta : Vector2.zero, dt, phase));
        }
        return list.ToArray();
    }

    private static Touch MakeTouch(int id, Vector2 pos, Vector2 delta, float dt, TouchPhase phase) =>
        new() { fingerId = id, position = pos, rawPosition = pos, deltaPosition = delta, deltaTime = dt, tapCount = 1, phase = phase };

    private static bool InRange(int button) => button is >= 0 and < 3;

    private static bool MouseKey(KeyCode key, out int button)
    {
        button = key - KeyCode.Mouse0;
        return key is >= KeyCode.Mouse0 and <= KeyCode.Mouse2;
    }

    private static KeyCode? ParseKey(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        // Spaces go so that "left alt" becomes "leftalt", which the case-blind enum parse matches
        // to LeftAlt.
        var compact = name.Replace(" ", "", StringComparison.Ordinal);
        // Has to come before Enum.TryParse, which reads digits as a numeric enum value: "7" must
        // give Alpha0 + 7, not the key whose value is 7.
        if (compact.Length == 1 && char.IsDigit(compact[0])) return KeyCode.Alpha0 + (compact[0] - '0');
        compact = compact switch
        {
            "up" => "UpArrow", "down" => "DownArrow", "left" => "LeftArrow", "right" => "RightArrow",
            "enter" => "Return", "esc" => "Escape", "leftcmd" => "LeftCommand", "rightcmd" => "RightCommand",
            "leftctrl" => "LeftControl", "rightctrl" => "RightControl", _ => compact,
        };
        if (Enum.TryParse<KeyCode>(compact, true, out var k)) return k;
        Log.Warning($"Input: no key is named '{name}'.");
        return null;
    }

    /// <summary>
    /// Puts the current world back to before its first frame, so the next Feed compares with
    /// nothing held; the picker and multiTouchEnabled stay as they are.
    /// </summary>
    internal static void ResetState()
    {
        s_Current = new InputState();
        s_Previous = new InputState();
        s_Touches = Array.Empty<Touch>();
        s_MouseDelta = Vector2.zero;
        s_First = true;
        ResetAxes();
    }
}
