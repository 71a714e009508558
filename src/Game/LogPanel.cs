using System.Text;
using Engine;

namespace Game;

/// <summary>
/// Shows the last log lines on a label, so that what the example scripts log (the parser check's
/// results, the designer's nameplate line) can be read in the window.
/// </summary>
public class LogPanel : Behaviour
{
    public Label? label;
    public int lines = 12;
    public string title = "";
    private readonly Queue<string> m_Lines = new();
    private readonly object m_Lock = new();
    private IDisposable? m_Log;

    // Attached before any script's Start, so that the lines of the first frame are kept.
    public override void OnEnable() => m_Log = Log.AttachToWorld(e =>
    {
        // Log lines may come from physics callbacks on other threads.
        lock (m_Lock)
        {
            m_Lines.Enqueue(e.Message);
            while (m_Lines.Count > Math.Max(1, lines)) m_Lines.Dequeue();
        }
    });

    public override void OnDisable()
    {
        m_Log?.Dispose();
        m_Log = null;
    }

    public override void Update()
    {
        if (IsAlive(label)) label!.text = Text();
    }

    public string Text()
    {
        var sb = new StringBuilder();
        if (title.Length > 0) sb.Append(title).Append('\n');
        lock (m_Lock)
            foreach (var l in m_Lines) sb.Append(l).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }
}
