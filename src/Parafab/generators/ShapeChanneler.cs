using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Passes on one of several input shapes, chosen by a channel number the object's script can
/// set. The number counts the object's spline inputs from 0; meshes held by the chosen source
/// are passed on too.
/// </summary>
public class ShapeChanneler : Generator2D
{
    public const string ChannelRenamedWarning = "The name of the Channel Parameter should not be changed.";

    /// <summary>The spline inputs the channel number counts; apart from the base's cache of preferred inputs.</summary>
    public new List<PFParameter>? inputs;
    public PFParameter? P_Channel;
    public int channel = 1;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.useSplineInputs = true;
        po.splineInputs = new List<PFParameter>();
        po.addParameter(new PFParameter(DataType.CustomOption, Role.GeometryControl, "Channel")
        {
            optionLabels = new List<string> { "Item 1", "Item 2", "Item 3" },
        });
        var output = po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
        output.shapeState = PF.Geometry.ShapeState.Open;
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Channel = po.getParameter("Channel") ?? po.parameters.Find(p => p.m_type == DataType.CustomOption);
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;
        if (P_Channel == null)
        {
            Log.Warning(ChannelRenamedWarning);
            return;
        }
        channel = P_Channel.intval;
        inputs = po.getAllInputSplineParameters();
        var labels = new List<string>();
        foreach (var i in inputs)
            if (i.dependsOn?.parent is { } src) labels.Add(src.m_name ?? "");
        P_Channel.optionLabels = labels;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        // The script may switch the channel for the next polling; a failing line is logged and
        // the channel polled before it still holds.
        if (!string.IsNullOrEmpty(po.code)) po.TryExecuteCodeBloc(po.code.Split('\n'));
        preGenerate();

        var output = P_Output;
        if (output == null || inputs == null || channel < 0 || channel >= inputs.Count) return null;
        var src = inputs[channel].dependsOn;
        if (src == null) return null;

        if (src.parent is { } srcPO && srcPO.generator is Generator2D)
        {
            if (src.polyTree != null) output.polyTree = src.polyTree;
            else
            {
                output.polyTree = null;
                output.paths = src.paths;
            }
            po.m_bounds = srcPO.m_bounds;
        }
        // A list of our own: clearing or refilling this output must not empty the source's list.
        output.meshes = src.meshes != null ? new List<PFMesh>(src.meshes) : null;
        return null;
    }
}
