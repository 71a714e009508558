using Engine;
using PF.Generators;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

public partial class PFParametricObject
{
    public const int SelectionWalkGovernor = 300;

    private static readonly string[] SourceInputNames = { "Input Mesh", "Input Shape", "Node Shape", "Plan Spline" };

    /// <summary>Makes this object the selected consumer of its sources, and so on upstream; past depth 300 it logs and stops.</summary>
    public void setSelectedConsumerOfAllInputs(int governor)
    {
        if (m_generator is IReplica or Instance2D) return;
        if (governor > SelectionWalkGovernor)
        {
            Log.Info(PFParameter.GovernorHitMessage);
            return;
        }
        foreach (var input in getAllInputParameters(false).ToArray())
        {
            if (input.m_type is DataType.MaterialTool or DataType.JitterTool) continue;
            var src = input.dependsOn;
            var srcPO = src?.parent;
            if (src == null || srcPO == null) continue;
            if (srcPO.is3D() && src.m_type == DataType.Spline) continue;
            srcPO.selectedConsumer = this;
            srcPO.setSelectedConsumerOfAllInputs(governor + 1);
        }
    }

    public void subItemSelect(string? subItemAddress) => selectedSubItemAddress = subItemAddress;

    /// <summary>The object owning the source of the named parameter.</summary>
    public PFParametricObject? getSourcePObyParameterName(string _name) => getParameter(_name)?.dependsOn?.parent;

    /// <summary>The owner of the source of the first of the main inputs that has one.</summary>
    public PFParametricObject? getSourcePO()
    {
        foreach (var n in SourceInputNames)
        {
            var src = getParameter(n)?.dependsOn;
            if (src != null) return src.parent;
        }
        return null;
    }

    /// <summary>The named input has a source holding a spline with vertices, a poly tree with children or paths.</summary>
    public bool hasInputSplineReady(string _name)
    {
        var s = getParameter(_name)?.dependsOn;
        if (s == null) return false;
        return (s.spline?.vertCount ?? 0) > 0 || (s.polyTree?.ChildCount ?? 0) > 0 || (s.paths?.Count ?? 0) > 0;
    }

    public bool hasInputMeshReady(string _name) => getParameter(_name)?.dependsOn != null;
}
