using Engine;

namespace PF.Graph;

/// <summary>
/// Where an edit enters the graph (a handle, a field of the user interface, a controller, a
/// script), an unparsable expression line ends the ripple with an error. This runs such an edit:
/// it catches the error, logs it with the line that raised it, and tells the model, so the
/// objects the ripple marked before the error are regenerated with the values set so far.
/// </summary>
public static class RippleGuard
{
    /// <summary>Runs the ripple; false when it ended in an error (logged).</summary>
    public static bool run(PFParametricObject? po, Action ripple)
    {
        try
        {
            ripple();
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning(describe(e));
            po?.model?.isAltered();
            return false;
        }
    }

    /// <summary>Ripples a float edit of the parameter from a boundary.</summary>
    public static bool setValue(PFParameter p, float value) => run(p.parent, () => p.setValue(value));

    /// <summary>Ripples a float edit by name from a boundary.</summary>
    public static bool setValue(PFParametricObject po, string name, float value) =>
        run(po, () => po.initiateRipple_setFloatValueFromGUIChange(name, value));

    /// <summary>"Ripple stopped at "line" of Object.Parameter: message", or the message alone when untagged.</summary>
    public static string describe(Exception e)
    {
        if (e.Data[PFParameter.RippleLineKey] is string line)
            return "Ripple stopped at \"" + line + "\" of " + e.Data[PFParameter.RippleParameterKey] + ": " + e.Message;
        return "Ripple stopped: " + e.Message;
    }
}
