namespace Engine;

/// <summary>
/// A named clip: curves on the joints of a figure, each joint addressed by its path below the
/// animator's object ("Hips/Spine/ArmL") and animating one channel of its local rotation (Euler
/// degrees) or local position. Channels a clip leaves alone stay at the figure's rest pose.
/// </summary>
public sealed class AnimationClip : Object
{
    private readonly Dictionary<string, JointCurves> m_Joints = new(StringComparer.Ordinal);

    public AnimationClip() { }

    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Loop)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    /// <summary>Seconds of one run of the clip.</summary>
    public float length { get; set; } = 1f;

    /// <summary>Loop and PingPong repeat the clip; the clamping modes hold its last pose.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Loop;

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary>The joint paths this clip animates.</summary>
    public IEnumerable<string> jointPaths => m_Joints.Keys;

    /// <summary>
    /// Sets the curve of one channel: "localEulerAngles.x|y|z" or "localPosition.x|y|z"
    /// (also "rotation.x" / "position.x"). Returns false for an unknown channel.
    /// </summary>
    public bool SetCurve(string jointPath, string channel, AnimationCurve? curve)
    {
        int index = ChannelIndex(channel);
        if (index < 0) { Log.Warning($"Clip '{name}': unknown channel '{channel}' on '{jointPath}'"); return false; }
        if (!m_Joints.TryGetValue(jointPath, out var j)) m_Joints[jointPath] = j = new JointCurves();
        j.channels[index] = curve;
        return true;
    }

    public AnimationCurve? GetCurve(string jointPath, string channel)
    {
        int index = ChannelIndex(channel);
        return index >= 0 && m_Joints.TryGetValue(jointPath, out var j) ? j.channels[index] : null;
    }

    /// <summary>Local time in the clip for a time since it started, after its wrap mode.</summary>
    public float WrapTime(float time)
    {
        if (!(length > 0f)) return 0f;
        return wrapMode switch
        {
            WrapMode.Loop => Mathf.Repeat(time, length),
            WrapMode.PingPong => Mathf.PingPong(time, length),
            _ => Mathf.Clamp(time, 0f, length),
        };
    }

    /// <summary>The local pose of one joint at a clip time, starting from its rest pose.</summary>
    public bool Sample(string jointPath, float clipTime, Vector3 restEuler, Vector3 restPosition, out Quaternion rotation, out Vector3 position)
    {
        rotation = Quaternion.Euler(restEuler);
        position = restPosition;
        if (!m_Joints.TryGetValue(jointPath, out var j)) return false;
        var e = restEuler;
        var p = restPosition;
        for (int axis = 0; axis < 3; axis++)
        {
            if (j.channels[axis] is { } rc) e[axis] = rc.Evaluate(clipTime);
            if (j.channels[axis + 3] is { } pc) p[axis] = pc.Evaluate(clipTime);
        }
        rotation = Quaternion.Euler(e);
        position = p;
        return true;
    }

    private static int ChannelIndex(string channel)
    {
        int dot = channel.LastIndexOf('.');
        if (dot < 0 || dot != channel.Length - 2) return -1;
        int axis = channel[^1] switch { 'x' => 0, 'y' => 1, 'z' => 2, _ => -1 };
        if (axis < 0) return -1;
        return channel[..dot] switch
        {
            "localEulerAngles" or "rotation" => axis,
            "localPosition" or "position" => axis + 3,
            _ => -1,
        };
    }

    private sealed class JointCurves
    {
        public readonly AnimationCurve?[] channels = new AnimationCurve?[6];
    }
}
