/*
 * Each pass clears the old paths, reads the shape that the input depends on, runs the settings
 * pass over input and output, then places the result with the local matrix. The outcome is left in
 * the output parameter, and generate returns null on every route, even when game objects are
 * requested.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Re-places its input shape by its own 2D position controls, after the input's and the output's
/// own shape settings; the source keeps its geometry.
/// </summary>
public class Instance2D : Generator2D, IShape
{
    /// <summary>Polled for editors; generation does not use them.</summary>
    public float thickness;
    public float offset;

    public override string GeneratorHandlerTypeName => "GeneratorHandler2D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        // A missing parameter, or no parametric object, gives 0 here and for the offset.
        thickness = po?.getParameter("Thickness")?.val ?? 0f;
        offset = po?.getParameter("Offset")?.val ?? 0f;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var input = P_Input;
        // Clearing precedes the checks below, so an early return with no usable source does not
        // leave the previous result showing.
        input?.clearAllPaths();
        P_Output?.clearAllPaths();
        var src = input?.dependsOn;
        // A source with hasPaths false still passes if it holds a polyTree, provided pathsAreNull
        // is false.
        if (input == null || src == null || src.pathsAreNull() || (!src.hasPaths && src.polyTree == null)) return null;
        preGenerate();
        var output = P_Output;
        if (output == null) return null;
        ShapeSettingsPass.Run(input, src, output);
        ShapeSettingsPass.Place(output, input, src, _localMatrix, cleanDistance: 1.415);
        calculateBounds();
        return null;
    }
}
