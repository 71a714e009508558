/*
 * Describes a circle's division by reusing the base spacing parameters under angle names. The
 * names set in initParameterNameStrings must be in place before init_parametricObject looks the
 * parameters up to give them angular defaults. Each poll then refreshes the radius and cuts a
 * total above 360 back, as does an edit of the total.
 */
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The spacing of a circular repeater: total and sector angles in degrees (the total at most
/// 360), the sector count and the radius. It has no edge count.
/// </summary>
public class RadialRepeaterTool : RepeaterTool
{
    public const float FullTurn = 360f;
    /// <summary>
    /// Fallback when "Radius" can't be found, distinct from the 12 that a newly added parameter
    /// starts with; RadialRepeater also uses it when its tool is not radial.
    /// </summary>
    public const float RadiusWithoutParameter = 9f;

    public PFParameter? P_Radius;
    public float radius;

    public override string GeneratorHandlerTypeName => "RadialRepeaterToolHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(DataType.Float, "Radius", 12f, 0f, 5000f);
        SetWithLimits(po.getParameter(sizeName), FullTurn, 1f, FullTurn);
        var sectors = po.getParameter(cellCountName);
        if (sectors != null)
        {
            sectors.intval = 12;
            sectors.intmin = 1;
            sectors.intmax = 100;
        }
        SetWithLimits(po.getParameter(bayName), 30f, 1f, FullTurn);
        var actual = po.getParameter(actualBayName);
        // Agrees with the defaults above: 360 / 12 sectors = 30 degrees.
        if (actual != null) actual.val = 30f;
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Radius = parametricObject?.getParameter("Radius");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        radius = P_Radius?.val ?? RadiusWithoutParameter;
        PullTotalBackToFullTurn();
    }

    public override void parameterWasModified(PFParameter p)
    {
        // The polled size decides, not the new value: the next poll clamps a new value anyway.
        if (p.m_name == sizeName) PullTotalBackToFullTurn();
    }

    public override void initParameterNameStrings()
    {
        sizeName = "TotalAngle";
        bayName = "SectorAngle";
        cellCountName = "Sectors";
        actualBayName = "ActualSectorAngle";
        edgeCountName = null;
    }

    private void PullTotalBackToFullTurn()
    {
        // Exactly 360 passes untouched, and so does NaN, since the comparison is then false.
        if (!(size > FullTurn)) return;
        // Set before the ripple, so a re-entry through parameterWasModified finds 360 and stops
        // instead of rippling again.
        size = FullTurn;
        P_Size?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(FullTurn);
    }

    private static void SetWithLimits(PFParameter? p, float value, float min, float max)
    {
        if (p == null) return;
        p.val = value;
        p.min = min;
        p.max = max;
    }
}
