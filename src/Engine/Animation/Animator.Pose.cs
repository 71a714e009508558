namespace Engine;

public partial class Animator
{
    private readonly Dictionary<string, Binding?> m_Bindings = new(StringComparer.Ordinal);
    private readonly List<(Quaternion rotation, Vector3 position, float weight)> m_Blend = new();

    private sealed class Binding
    {
        public required Transform joint;
        public Vector3 restEuler;
        public Vector3 restPosition;
    }

    /// <summary>
    /// Writes the blended pose: every joint that a playing clip animates gets the weighted blend of
    /// the clips' poses; weight missing up to 1 goes to the joint's rest pose (its pose when first bound).
    /// Joints of clips that just stopped (released) are included, so they settle back at rest.
    /// </summary>
    private void ApplyPose(HashSet<string>? released = null)
    {
        float total = 0f;
        foreach (var s in m_States) total += s.weight;
        if (total <= 0f && released == null) return;
        float norm = total > 1f ? 1f / total : 1f;
        float rest = Math.Max(0f, 1f - total * norm);

        var paths = released ?? new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in m_States)
            if (s.weight > 0f) paths.UnionWith(s.clip.jointPaths);

        foreach (var path in paths)
        {
            var b = Bind(path);
            if (b == null) continue;
            m_Blend.Clear();
            if (rest > 0f) m_Blend.Add((Quaternion.Euler(b.restEuler), b.restPosition, rest));
            foreach (var s in m_States)
            {
                if (s.weight <= 0f) continue;
                s.clip.Sample(path, s.clip.WrapTime(s.time), b.restEuler, b.restPosition, out var q, out var p);
                m_Blend.Add((q, p, s.weight * norm));
            }
            if (m_Blend.Count == 0) continue;
            Blend(m_Blend, out var rotation, out var position);
            b.joint.localRotation = rotation;
            b.joint.localPosition = position;
        }
    }

    // Weighted average: positions linearly, rotations by successive slerps with growing weight.
    private static void Blend(List<(Quaternion rotation, Vector3 position, float weight)> items, out Quaternion rotation, out Vector3 position)
    {
        rotation = items[0].rotation;
        position = items[0].position;
        float acc = items[0].weight;
        for (int i = 1; i < items.Count; i++)
        {
            var (q, p, w) = items[i];
            acc += w;
            if (acc <= 0f) continue;
            float t = w / acc;
            rotation = Quaternion.Slerp(rotation, q, t);
            position = Vector3.LerpUnclamped(position, p, t);
        }
    }

    private Binding? Bind(string path)
    {
        if (m_Bindings.TryGetValue(path, out var b) && (b == null || Object.IsAlive(b.joint))) return b;
        var top = Object.IsAlive(root) ? root! : transform;
        var joint = path.Length == 0 ? top : top.Find(path);
        if (joint == null)
        {
            Log.Warning($"Animator on '{name}': no joint '{path}' below '{top.name}'");
            m_Bindings[path] = null;
            return null;
        }
        b = new Binding { joint = joint, restEuler = joint.localEulerAngles, restPosition = joint.localPosition };
        m_Bindings[path] = b;
        return b;
    }

    /// <summary>Forgets the joints found so far; the next pose finds them again and takes their current pose as rest.</summary>
    public void Rebind() => m_Bindings.Clear();
}
