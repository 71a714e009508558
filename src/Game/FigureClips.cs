using Engine;

namespace Game;

/// <summary>The clips of a <see cref="Figure"/>: "walk", "teeter", "idle", "throw" and "celebrate".</summary>
public static class FigureClips
{
    public const string Walk = "walk";
    public const string Teeter = "teeter";
    public const string Idle = "idle";
    public const string Throw = "throw";
    public const string Celebrate = "celebrate";

    /// <summary>Adds every clip to the animator.</summary>
    public static void AddTo(Animator animator)
    {
        foreach (var c in CreateAll()) animator.AddClip(c);
    }

    public static AnimationClip[] CreateAll() => new[] { CreateWalk(), CreateTeeter(), CreateIdle(), CreateThrow(), CreateCelebrate() };

    /// <summary>A one-second stride: legs and arms swinging in opposition, knees bending, hips bobbing.</summary>
    public static AnimationClip CreateWalk()
    {
        const float L = 1f;
        var c = new AnimationClip(Walk, L);
        c.SetCurve(Figure.LegL, "localEulerAngles.x", Wave(L, 25f, 0f, 0f));
        c.SetCurve(Figure.LegR, "localEulerAngles.x", Wave(L, 25f, 0f, 0.5f));
        c.SetCurve(Figure.ShinL, "localEulerAngles.x", Wave(L, 15f, 15f, 0.25f));
        c.SetCurve(Figure.ShinR, "localEulerAngles.x", Wave(L, 15f, 15f, 0.75f));
        c.SetCurve(Figure.ArmL, "localEulerAngles.x", Wave(L, 20f, 0f, 0.5f));
        c.SetCurve(Figure.ArmR, "localEulerAngles.x", Wave(L, 20f, 0f, 0f));
        c.SetCurve(Figure.Hips, "localPosition.y", Wave(L / 2f, 0.03f, Figure.HipHeight, 0f, L));
        return c;
    }

    /// <summary>Balancing on something slippery: arms out and waving, trunk swaying, legs apart.</summary>
    public static AnimationClip CreateTeeter()
    {
        const float L = 0.8f;
        var c = new AnimationClip(Teeter, L);
        c.SetCurve(Figure.ArmL, "localEulerAngles.z", Wave(L, 15f, -80f, 0f));
        c.SetCurve(Figure.ArmR, "localEulerAngles.z", Wave(L, 15f, 80f, 0.5f));
        c.SetCurve(Figure.Spine, "localEulerAngles.z", Wave(L, 10f, 0f, 0.25f));
        c.SetCurve(Figure.Chest, "localEulerAngles.x", AnimationCurve.Constant(0f, L, -12f));
        c.SetCurve(Figure.LegL, "localEulerAngles.z", AnimationCurve.Constant(0f, L, -10f));
        c.SetCurve(Figure.LegR, "localEulerAngles.z", AnimationCurve.Constant(0f, L, 10f));
        return c;
    }

    /// <summary>Standing and breathing.</summary>
    public static AnimationClip CreateIdle()
    {
        const float L = 2f;
        var c = new AnimationClip(Idle, L);
        c.SetCurve(Figure.Chest, "localEulerAngles.x", Wave(L, 2f, 2f, 0f));
        c.SetCurve(Figure.ArmL, "localEulerAngles.z", AnimationCurve.Constant(0f, L, -6f));
        c.SetCurve(Figure.ArmR, "localEulerAngles.z", AnimationCurve.Constant(0f, L, 6f));
        return c;
    }

    /// <summary>An overhand throw with the right arm, played once.</summary>
    public static AnimationClip CreateThrow()
    {
        var c = new AnimationClip(Throw, 0.6f, WrapMode.ClampForever);
        c.SetCurve(Figure.ArmR, "localEulerAngles.x", Keys((0f, 0f), (0.25f, -160f), (0.45f, 40f), (0.6f, 0f)));
        c.SetCurve(Figure.ForearmR, "localEulerAngles.x", Keys((0f, 0f), (0.25f, -40f), (0.45f, 0f), (0.6f, 0f)));
        c.SetCurve(Figure.Chest, "localEulerAngles.y", Keys((0f, 0f), (0.25f, -25f), (0.45f, 20f), (0.6f, 0f)));
        return c;
    }

    /// <summary>Arms up and hopping.</summary>
    public static AnimationClip CreateCelebrate()
    {
        const float L = 0.6f;
        var c = new AnimationClip(Celebrate, L);
        c.SetCurve(Figure.ArmL, "localEulerAngles.z", Wave(L, 10f, -160f, 0f));
        c.SetCurve(Figure.ArmR, "localEulerAngles.z", Wave(L, 10f, 160f, 0.5f));
        c.SetCurve(Figure.Head, "localEulerAngles.x", AnimationCurve.Constant(0f, L, -10f));
        c.SetCurve(Figure.Hips, "localPosition.y", Keys((0f, Figure.HipHeight), (L / 2f, Figure.HipHeight + 0.15f), (L, Figure.HipHeight)));
        return c;
    }

    // A sine of the given period around offset, sampled in eight keys per period with exact
    // slopes, repeated to fill span (one period when span is 0).
    private static AnimationCurve Wave(float period, float amplitude, float offset, float phase, float span = 0f)
    {
        if (span <= 0f) span = period;
        int steps = Math.Max(1, (int)MathF.Round(span / period * 8f));
        var keys = new Keyframe[steps + 1];
        float w = 2f * MathF.PI / period;
        for (int i = 0; i <= steps; i++)
        {
            float t = span * i / steps;
            float a = w * t + 2f * MathF.PI * phase;
            float slope = amplitude * w * MathF.Cos(a);
            keys[i] = new Keyframe(t, offset + amplitude * MathF.Sin(a), slope, slope);
        }
        return new AnimationCurve(keys);
    }

    // Keys with slopes that pass smoothly through the inner keys and start and end flat.
    private static AnimationCurve Keys(params (float time, float value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float slope = 0f;
            if (i > 0 && i < points.Length - 1)
                slope = (points[i + 1].value - points[i - 1].value) / (points[i + 1].time - points[i - 1].time);
            keys[i] = new Keyframe(points[i].time, points[i].value, slope, slope);
        }
        return new AnimationCurve(keys);
    }
}
