/*
 * Builds an offset or thickened version of one connected 2D shape and leaves it in the output
 * parameter, making no scene objects. Parameters are declared, then looked up by name, then copied
 * into plain fields that generation reads. Generation runs two passes, source into input and input
 * into output, so the second works on the first one's result. Placement follows both, because it
 * moves the finished tree or paths, and statistics and bounds are taken last.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Offsets and thickens one input shape: the input's own shape settings are applied to the
/// source, then the output's, with the output's offset and end type driven by the object's
/// "Offset" and "Thickness"; the result is placed by the object's position controls.
/// </summary>
public class ShapeOffsetter : Generator2D, IShape
{
    public PFParameter? P_Thickness;
    public PFParameter? P_Roundness;
    public PFParameter? P_Offset;
    public PFParameter? P_Smoothness;
    public float thickness;
    public float roundness;
    public float offset;
    public float smoothness;
    public JoinType joinType;

    public override string GeneratorHandlerTypeName => "ShapeOffsetterHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        po.addParameter(DataType.Float, Role.GeometryControl, "Thickness", 0f, 0f, 1000f);
        po.addParameter(DataType.Float, Role.GeometryControl, "Offset", 0f, -1000f, 1000f);
        // Stored for the node's editor; generation reads the output's own join type.
        po.addParameter(new PFParameter(DataType.Int, Role.Hidden, "Join_Type") { intval = 0, intmin = 0, intmax = 10 });
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Thickness = po.getParameter("Thickness");
        P_Roundness = po.getParameter("Roundness");
        P_Offset = po.getParameter("Offset");
        P_Smoothness = po.getParameter("Smoothness");
    }

    public override void pollControlValuesFromParmeters()
    {
        // Once the flag is set, the fields keep the values already read. A parameter that was not
        // found reads as 0.
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        thickness = P_Thickness?.val ?? 0f;
        roundness = P_Roundness?.val ?? 0f;
        offset = P_Offset?.val ?? 0f;
        smoothness = P_Smoothness?.val ?? 0f;
    }

    /// <summary>
    /// Null is returned on success too; the result is read from the output parameter.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var input = P_Input;
        var src = input?.dependsOn;
        if (input == null || src == null) return null;
        preGenerate();
        input.polyTree = null;
        PFShape.thickenAndOffset(input, src);

        var output = P_Output;
        if (output == null) return null;
        if (thickness > 0f) output.thickness = thickness;
        if (output.shapeState == ShapeState.Closed)
        {
            // With thickness 2 a closed outline is treated as a line and becomes a band; with
            // thickness 0 it stays a filled polygon that the offset moves outward or inward.
            output.endType = thickness > 0f ? EndType.etClosedLine : EndType.etClosedPolygon;
            output.offset = offset;
        }
        else
        {
            // The object's offset is not handed to an open path; just the shape of its ends is
            // chosen, square for anything but Butt or Round.
            output.endType = output.openEndType switch
            {
                PFParameter.OpenEndType.Butt => EndType.etOpenButt,
                PFParameter.OpenEndType.Round => EndType.etOpenRound,
                _ => EndType.etOpenSquare,
            };
        }
        output.polyTree = null;
        PFShape.thickenAndOffset(output, input);
        // Input and source are both passed so that a tree shared with either is copied before it
        // is moved. The null distance skips point cleaning.
        ShapeSettingsPass.Place(output, input, src, _localMatrix, cleanDistance: null);
        deriveStatsETC(output);
        calculateBounds();
        return null;
    }
}
