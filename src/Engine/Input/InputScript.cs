namespace Engine;

/// <summary>
/// Scripted input for the headless backend: events are set at frame numbers (the backend's count:
/// 1 is the first frame it runs) and replayed into a simulated mouse, keyboard and touch screen,
/// whose state holds until changed. Scroll and typed text last one frame.
/// </summary>
public sealed class InputScript
{
    private readonly SortedDictionary<int, List<Action<InputState>>> m_Events = new();
    private readonly InputState m_Device = new();
    private readonly Func<int> m_FramesRun;

    public InputScript(Func<int> framesRun) => m_FramesRun = framesRun;

    /// <summary>Events for the given frame.</summary>
    public Frame At(int frame) => new(this, frame);

    /// <summary>Events for the next frame to run.</summary>
    public Frame Next => At(m_FramesRun() + 1);

    /// <summary>Events for the frame that runs after <paramref name="frames"/> more frames (0: the next one).</summary>
    public Frame After(int frames) => At(m_FramesRun() + 1 + Math.Max(0, frames));

    /// <summary>
    /// Presses the primary button at <paramref name="from"/> on the next frame, moves in equal steps
    /// over <paramref name="steps"/> frames to <paramref name="to"/>, and releases on the frame after.
    /// Returns the number of frames the drag spans.
    /// </summary>
    public int Drag(Vector2 from, Vector2 to, int steps)
    {
        steps = Math.Max(1, steps);
        int start = m_FramesRun() + 1;
        At(start).MouseTo(from).Press();
        for (int i = 1; i <= steps; i++) At(start + i).MouseTo(Vector2.Lerp(from, to, (float)i / steps));
        At(start + steps + 1).Release();
        return steps + 2;
    }

    /// <summary>
    /// Adds pointer events written one a line as "FRAME down X Y", "FRAME move X Y" or "FRAME up"
    /// (the primary button, screen pixels from the bottom left; "#" starts a comment). A bad line
    /// is logged and nothing of the text is added: false.
    /// </summary>
    public bool Load(string text)
    {
        var events = new List<(int frame, string what, Vector2 at)>();
        var lines = (text ?? "").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            bool ok = parts.Length >= 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int frame) && frame >= 1;
            var at = Vector2.zero;
            string what = parts.Length >= 2 ? parts[1] : "";
            if (ok && what is "down" or "move")
                ok = parts.Length == 4 && TryCoordinate(parts[2], out at.x) && TryCoordinate(parts[3], out at.y);
            else if (ok) ok = what == "up" && parts.Length == 2;
            if (!ok)
            {
                Log.Error($"Input script line {n + 1} is not \"FRAME down X Y\", \"FRAME move X Y\" or \"FRAME up\": '{lines[n].Trim()}'. Nothing of the script is used.");
                return false;
            }
            events.Add((int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), what, at));
        }
        foreach (var (frame, what, at) in events)
        {
            if (what == "up") At(frame).Release();
            else if (what == "down") At(frame).MouseTo(at).Press();
            else At(frame).MouseTo(at);
        }
        return true;
    }

    private static bool TryCoordinate(string s, out float v) =>
        float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>The simulated devices after the given frame's events.</summary>
    internal InputState Advance(int frame)
    {
        m_Device.scrollDelta = Vector2.zero;
        m_Device.typed = "";
        while (m_Events.Count > 0)
        {
            var first = m_Events.First();
            if (first.Key > frame) break;
            m_Events.Remove(first.Key);
            foreach (var e in first.Value) e(m_Device);
        }
        return m_Device.Clone();
    }

    private void Add(int frame, Action<InputState> e)
    {
        if (!m_Events.TryGetValue(frame, out var list)) m_Events[frame] = list = new List<Action<InputState>>();
        list.Add(e);
    }

    /// <summary>The events of one frame; each call adds one and returns the same frame.</summary>
    public sealed class Frame
    {
        private readonly InputScript m_Script;
        public int frame { get; }

        internal Frame(InputScript script, int frame) { m_Script = script; this.frame = frame; }

        private Frame Do(Action<InputState> e) { m_Script.Add(frame, e); return this; }

        public Frame MouseTo(float x, float y) => MouseTo(new Vector2(x, y));
        public Frame MouseTo(Vector2 p) => Do(s => s.mousePosition = p);
        public Frame Press(int button = 0) => Do(s => { if (button is >= 0 and < 3) s.mouseButtons[button] = true; });
        public Frame Release(int button = 0) => Do(s => { if (button is >= 0 and < 3) s.mouseButtons[button] = false; });
        public Frame KeyDown(KeyCode key) => Do(s => s.keysHeld.Add(key));
        public Frame KeyUp(KeyCode key) => Do(s => s.keysHeld.Remove(key));
        public Frame Scroll(float notches) => Do(s => s.scrollDelta = new Vector2(0f, notches));
        public Frame Type(string text) => Do(s => s.typed += text);

        /// <summary>Puts a finger down or moves it; the first touch switches the device to a touch screen.</summary>
        public Frame Touch(int fingerId, Vector2 position) => Do(s => (s.touches ??= new Dictionary<int, Vector2>())[fingerId] = position);

        public Frame Lift(int fingerId) => Do(s => s.touches?.Remove(fingerId));

        /// <summary>Back to no touch screen: the mouse stands in for one finger again.</summary>
        public Frame MouseAsTouch() => Do(s => s.touches = null);
    }
}
