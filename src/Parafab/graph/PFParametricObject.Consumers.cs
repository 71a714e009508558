using PF.Generators;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

public partial class PFParametricObject
{
    /// <summary>Some output of the generator feeds at least one parameter.</summary>
    public bool hasDependents()
    {
        var outs = m_generator?.AllOutput_Ps;
        if (outs == null) return false;
        foreach (var p in outs)
            if (p.dependents.Count > 0) return true;
        return false;
    }

    /// <summary>The owner of the first dependent of the preferred output that is neither an instance nor a replicant.</summary>
    public PFParametricObject? getConsumer(PFParametricObject? upStreamCaller)
    {
        var output = m_generator?.P_Output;
        if (output?.dependents == null) return null;
        foreach (var d in output.dependents)
        {
            var dpo = d?.parent;
            if (dpo == null) continue;
            if (dpo.m_generator is Instance or Replicant) continue;
            return dpo;
        }
        return null;
    }

    /// <summary>
    /// The selected consumer when set; otherwise the owner of the first dependent of the preferred
    /// output that is no tool link and whose generator is no instance, replicant or tool.
    /// </summary>
    public PFParametricObject? getSelectedConsumer()
    {
        if (selectedConsumer != null) return selectedConsumer;
        var o = m_generator?.getPreferredOutputParameter();
        if (o == null || o.m_type == DataType.MaterialTool || o.dependents == null) return null;
        foreach (var d in o.dependents)
        {
            if (d == null || d.m_type is DataType.MaterialTool or DataType.JitterTool) continue;
            var dpo = d.parent;
            if (dpo == null) continue;
            if (dpo.m_generator is Instance2D or Instance or Replicant or ITools) continue;
            return dpo;
        }
        return null;
    }
}
