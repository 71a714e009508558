namespace Engine;

/// <summary>
/// Plays named clips on a jointed figure of transforms below <see cref="root"/> (its own object by
/// default): plays one at once or cross-fades between several, blending their poses by weight, and
/// fires named triggers. Time and fades advance in Update, and the pose is written then, so
/// LateUpdate work (hand IK, ragdoll sway, cameras) sees this frame's pose.
/// </summary>
public partial class Animator : Behaviour
{
    /// <summary>Clips by name; built in code (they are not stored in scene files).</summary>
    [NotStored] public List<AnimationClip> clips = new();

    /// <summary>Named triggers and the clips they fade to.</summary>
    public List<AnimatorTrigger> triggers = new();

    /// <summary>Clip played when the animator starts, when set.</summary>
    public string defaultClip = "";

    /// <summary>Object whose descendants the clip paths name; when unset, this object or the figure found below it.</summary>
    public Transform? root;

    /// <summary>Playback speed of every clip.</summary>
    public float speed = 1f;

    private readonly List<AnimatorState> m_States = new();

    /// <summary>The states with a weight or fading in, oldest first.</summary>
    public IReadOnlyList<AnimatorState> states => m_States;

    /// <summary>The state last played or faded to.</summary>
    public AnimatorState? currentState { get; private set; }

    public override void Start()
    {
        if (!string.IsNullOrEmpty(defaultClip) && currentState == null) Play(defaultClip);
    }

    public override void Update() => Advance(Time.deltaTime);

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips.RemoveAll(c => c.name == clip.name);
        clips.Add(clip);
    }

    public AnimationClip? GetClip(string clipName)
    {
        foreach (var c in clips)
            if (Object.IsAlive(c) && c.name == clipName) return c;
        return null;
    }

    /// <summary>Switches to the clip at once (no fade). A clip already fully in keeps its time.</summary>
    public AnimatorState? Play(string clipName) => CrossFade(clipName, 0f);

    public AnimatorState? Play(AnimationClip clip)
    {
        if (GetClip(clip.name) != clip) AddClip(clip);
        return CrossFade(clip.name, 0f);
    }

    /// <summary>Plays a transition with its own fade settings (fading at a fixed speed).</summary>
    public AnimatorState? Play(ClipTransition transition) =>
        Play(transition, transition.fadeDuration, FadeMode.FixedSpeed);

    /// <summary>Plays a transition with the given fade, overriding the transition's own.</summary>
    public AnimatorState? Play(ClipTransition transition, float fadeDuration, FadeMode mode)
    {
        ArgumentNullException.ThrowIfNull(transition);
        var s = CrossFade(transition.clipName, fadeDuration, mode);
        if (s != null) s.speed = transition.speed;
        return s;
    }

    /// <summary>
    /// Fades the named clip in to weight 1 and every other clip out to 0 over the fade duration.
    /// A clip that is not playing starts from its beginning; one still fading out picks up where it is.
    /// </summary>
    public AnimatorState? CrossFade(string clipName, float fadeDuration, FadeMode mode = FadeMode.FixedSpeed)
    {
        var clip = GetClip(clipName);
        if (clip == null)
        {
            Log.Warning($"Animator on '{name}': no clip named '{clipName}'");
            return null;
        }
        var target = m_States.Find(s => s.clip == clip);
        if (target == null)
        {
            target = new AnimatorState(clip);
            m_States.Add(target);
        }
        currentState = target;

        if (!(fadeDuration > 0f) || !float.IsFinite(fadeDuration))
        {
            var released = new HashSet<string>(StringComparer.Ordinal);
            foreach (var s in m_States)
                if (s != target) released.UnionWith(s.clip.jointPaths);
            m_States.RemoveAll(s => s != target);
            if (target.weight < 1f) target.time = 0f;
            target.weight = target.targetWeight = 1f;
            ApplyPose(released);
            return target;
        }

        if (target.weight <= 0f) target.time = 0f;
        foreach (var s in m_States)
        {
            s.targetWeight = s == target ? 1f : 0f;
            s.fadeSpeed = mode == FadeMode.FixedSpeed ? 1f / fadeDuration : Math.Abs(s.targetWeight - s.weight) / fadeDuration;
        }
        return target;
    }

    /// <summary>Fires a trigger: fades to its clip. Without a trigger of that name, a clip of that name (any case) is faded to.</summary>
    public void SetTrigger(string triggerName)
    {
        foreach (var t in triggers)
            if (t.name == triggerName) { CrossFade(t.clipName, t.fadeDuration); return; }
        foreach (var c in clips)
            if (Object.IsAlive(c) && string.Equals(c.name, triggerName, StringComparison.OrdinalIgnoreCase))
            {
                CrossFade(c.name, 0.25f);
                return;
            }
        Log.Warning($"Animator on '{name}': no trigger '{triggerName}'");
    }

    /// <summary>The blend weight of the named clip, 0 when it is not playing.</summary>
    public float GetWeight(string clipName) => m_States.Find(s => s.name == clipName)?.weight ?? 0f;

    public AnimatorState? GetState(string clipName) => m_States.Find(s => s.name == clipName);

    /// <summary>True while the named clip is playing or fading in.</summary>
    public bool IsPlaying(string clipName) => m_States.Exists(s => s.name == clipName && s.targetWeight > 0f);

    /// <summary>Stops every clip; the figure keeps its last pose.</summary>
    public void Stop()
    {
        m_States.Clear();
        currentState = null;
    }

    /// <summary>Advances clip times and fades by dt seconds and writes the pose.</summary>
    public void Advance(float dt)
    {
        if (!(dt >= 0f) || !float.IsFinite(dt)) dt = 0f;
        foreach (var s in m_States)
        {
            s.time += dt * speed * s.speed;
            s.weight = Mathf.MoveTowards(s.weight, s.targetWeight, s.fadeSpeed * dt);
        }
        HashSet<string>? released = null;
        foreach (var s in m_States)
            if (s.weight <= 0f && s.targetWeight <= 0f) (released ??= new HashSet<string>(StringComparer.Ordinal)).UnionWith(s.clip.jointPaths);
        m_States.RemoveAll(s => s.weight <= 0f && s.targetWeight <= 0f);
        if (currentState != null && !m_States.Contains(currentState)) currentState = null;
        ApplyPose(released);
    }
}
