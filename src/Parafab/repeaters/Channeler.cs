using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Passes on the meshes of one of its mesh inputs, chosen by its "Channel" option, or of all of
/// them with the last option, "All". Its object's script runs first, so it can set the channel
/// for the next pass.
/// </summary>
public class Channeler : Organizer, ILogic
{
    public PFParameter? P_Channel;
    public int channel = 1;

    public override string GeneratorHandlerTypeName => "ChannelerHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.useMeshInputs = true;
        po.meshInputs = new List<PFParameter>();
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        po.addParameter(new PFParameter(DataType.CustomOption, Role.GeometryControl, "Channel")
        {
            optionLabels = new List<string> { "Item 1", "Item 2", "Item 3" },
        });
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Channel = parametricObject?.getParameter("Channel");
    }

    /// <summary>The channel and inputs of this pass; the option labels name the connected sources, then "All".</summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;
        channel = P_Channel?.intval ?? 0;
        inputs = po.getAllInputMeshParameters();
        if (P_Channel == null) return;
        var labels = new List<string>();
        foreach (var input in inputs)
            if (input.dependsOn?.parent is { } src) labels.Add(src.Name ?? "");
        labels.Add("All");
        P_Channel.optionLabels = labels;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        // The script may set "Channel"; the choice below keeps the channel this pass polled.
        if (!string.IsNullOrEmpty(po.code)) po.TryExecuteCodeBloc(po.code.Split('\n'));

        var gathering = new Gathering(po, makeGameObjects, initiator_po, isReplica);
        var meshIns = po.getAllInputMeshParameters();
        int m = meshIns.Count;
        if (m > 0)
        {
            if (channel == m)
            {
                foreach (var input in meshIns)
                    if (input.dependsOn != null) Gather(gathering, input.dependsOn);
            }
            else if (channel >= 0 && channel < m)
            {
                var src = meshIns[channel].dependsOn;
                if (src?.parent is { } spo && spo.is3D()) Take(gathering, spo, src);
            }
            FinishOutput(gathering);
        }
        return Result(gathering);
    }
}
