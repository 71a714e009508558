namespace Engine;

// The jointed body: one point mass per joint, joined to its parent at the length the animated
// pose gives the bone, pulled towards the animated pose by springs that weaken with the weights,
// and falling under gravity with its own momentum. The hips stay on the body. The shown pose is
// the animated one blended towards the simulated one by the pin weight, drawn by turning each
// joint so that its bone points where the blend puts the next joint.
public partial class Ragdoll
{
    /// <summary>Pull of the animated pose on each part at full weights, per second squared.</summary>
    public float bodyStiffness = 60f;

    /// <summary>Damping of the parts' motion relative to the body, per second.</summary>
    public float bodyDamping = 3f;

    /// <summary>Largest bend, in degrees, of a bone away from its animated direction (the joint limit).</summary>
    public float jointLimit = 75f;

    private sealed class Part
    {
        public required Transform joint;
        public Part? parent, tip;
        public Vector3 position, previous, target;
        public Quaternion before, written;
        public bool hasWritten;
    }

    private readonly List<Part> m_Parts = new();
    private string[] m_BodyPaths = Array.Empty<string>();
    private bool m_BodyBound, m_BodyLive;

    /// <summary>The joints of the simulated body, by path below the root, parents before children; none turns it off.</summary>
    public void SetBody(IEnumerable<string> jointPaths)
    {
        m_BodyPaths = jointPaths.ToArray();
        m_Parts.Clear();
        m_BodyBound = m_BodyLive = false;
    }

    /// <summary>World position of a simulated part (its joint's path), for tests; false when it has none.</summary>
    public bool TryGetPart(string path, out Vector3 position, out Vector3 parentPosition)
    {
        position = parentPosition = Vector3.zero;
        int i = Array.IndexOf(m_BodyPaths, path);
        if (i < 0 || i >= m_Parts.Count || m_Parts[i].parent == null) return false;
        position = m_Parts[i].position;
        parentPosition = m_Parts[i].parent!.position;
        return true;
    }

    // Takes last frame's turns off again when the animator has not rewritten the joints since.
    private void RestoreBody()
    {
        foreach (var p in m_Parts)
            if (p.hasWritten && Object.IsAlive(p.joint) && p.joint.localRotation.Equals(p.written)) p.joint.localRotation = p.before;
    }

    private void BindBody(Transform top)
    {
        if (m_BodyBound) return;
        m_BodyBound = true;
        var byPath = new Dictionary<string, Part>(StringComparer.Ordinal);
        foreach (var path in m_BodyPaths)
        {
            var j = top.Find(path);
            if (j == null) { m_Parts.Clear(); m_BodyPaths = Array.Empty<string>(); return; }
            var part = new Part { joint = j };
            int slash = path.LastIndexOf('/');
            if (slash > 0 && byPath.TryGetValue(path[..slash], out var parent))
            {
                part.parent = parent;
                parent.tip ??= part;
            }
            byPath[path] = part;
            m_Parts.Add(part);
        }
    }

    private void SimulateBody(float dt)
    {
        var top = Object.IsAlive(m_Top) ? m_Top! : transform;
        BindBody(top);
        if (m_Parts.Count == 0) return;
        foreach (var p in m_Parts) { p.target = p.joint.position; p.before = p.joint.localRotation; p.hasWritten = false; }

        float pin = Mathf.Clamp01(pinWeight), muscle = Mathf.Clamp01(muscleWeight);
        if (pin >= 1f || !m_BodyLive || !(dt > 0f))
        {
            // Held by the animation: the parts ride along with the pose, keeping its motion.
            foreach (var p in m_Parts)
            {
                var step = m_BodyLive ? p.position - p.previous : Vector3.zero;
                p.position = p.target;
                p.previous = p.target - (m_BodyLive ? step : Vector3.zero);
            }
            m_BodyLive = true;
            if (pin >= 1f) return;
        }

        float k = bodyStiffness * 0.5f * (pin + muscle);
        var g = Physics.gravity;
        var bodyStep = m_HasVelocity ? m_LastVelocity * dt : Vector3.zero;
        foreach (var p in m_Parts)
        {
            if (p.parent == null)
            {
                p.previous = p.position;
                p.position = p.target;
                continue;
            }
            var velocityStep = p.position - p.previous;
            // Damped relative to the body, so that a sliding figure is not held back by the air.
            var relative = velocityStep - bodyStep;
            var accel = g + (p.target - p.position) * k;
            var next = p.position + velocityStep - relative * MathF.Min(1f, bodyDamping * dt) + accel * (dt * dt);
            p.previous = p.position;
            p.position = next;
        }
        // Joined: each part at its bone's length from its parent, within the joint's limit.
        for (int iteration = 0; iteration < 2; iteration++)
            foreach (var p in m_Parts)
            {
                if (p.parent == null) continue;
                var rest = p.target - p.parent.target;
                float length = rest.magnitude;
                var dir = p.position - p.parent.position;
                if (length < 1e-5f) { p.position = p.parent.position; continue; }
                if (dir.sqrMagnitude < 1e-10f) dir = rest;
                float angle = Vector3.Angle(rest, dir);
                if (angle > jointLimit) dir = Vector3.Slerp(rest.normalized, dir.normalized, jointLimit / angle);
                p.position = p.parent.position + dir.normalized * length;
            }

        // Shown: the animated pose blended towards the body by the pin weight, bone by bone from the hips out.
        foreach (var p in m_Parts)
        {
            if (p.tip == null) continue;
            var shownFrom = Vector3.Lerp(p.position, p.target, pin);
            var shownTo = Vector3.Lerp(p.tip.position, p.tip.target, pin);
            var from = p.tip.joint.position - p.joint.position;
            var to = shownTo - (p.parent == null ? p.joint.position : shownFrom);
            if (from.sqrMagnitude < 1e-10f || to.sqrMagnitude < 1e-10f) continue;
            p.joint.rotation = Quaternion.FromToRotation(from, to) * p.joint.rotation;
        }
        foreach (var p in m_Parts) { p.written = p.joint.localRotation; p.hasWritten = true; }
    }
}
