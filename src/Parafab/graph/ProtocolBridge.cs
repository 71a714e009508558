/*
 * Gives generators and parametric objects the steps around a generation run and the walks over
 * their links. On a generator, preGenerate readies the object and clearOutputs empties its
 * results, while setHeadsAltered spreads an edit downstream and leaves the model a set of heads.
 * The two consumer queries follow the output links one step and return the first object that
 * counts as a real user of the output. A generator without a parametric object is tolerated: the
 * axis reads as 0 and the steps do nothing to it.
 */
using Engine;
using PF.Generators;
using PF.Geometry;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Graph;

/// <summary>
/// Stand-ins for members of the generator protocol and the consumer queries that are still on
/// their way in. Instance members of the same name take precedence over these, so once the
/// protocol has them this class is dead and can be deleted.
/// </summary>
internal static class ProtocolBridge
{
    extension(Generator g)
    {
        internal PFParameter? P_Axis => g.parametricObject?.getParameter("Axis");

        internal Axis axis => (Axis)(g.parametricObject?.getParameter("Axis")?.intval ?? 0);

        // Consumer kind as its code: 0 none, 1 a 2D consumer, 2 a 3D consumer.
        internal int consumerType => 0;

        internal Matrix4x4 localMatrix => Matrix4x4.identity;

        internal Vector3 getLocalAlignShifter() => Vector3.zero;

        internal Matrix4x4 getLocalAlignMatrix() => Matrix4x4.Translate(Vector3.zero);

        // Writes the enum's number into intval, the same field the axis getter casts back; an
        // object without an "Axis" parameter is left unchanged.
        internal void setAxis(Axis a)
        {
            var p = g.parametricObject?.getParameter("Axis");
            if (p != null) p.intval = (int)a;
        }

        internal void preGenerate()
        {
            var po = g.parametricObject;
            if (po == null) return;
            po.setLocalMatrix();
            po.m_output = g.getPreferredOutputParameter();
        }

        // Marks everything downstream altered and registers the objects that feed nothing or only
        // replicas as the model's altered heads.
        internal void setHeadsAltered() => HeadsAltered(g, new HashSet<Generator>(ReferenceEqualityComparer.Instance));

        internal void clearOutputs()
        {
            if (g.AllOutput_Ps == null) return;
            foreach (var p in g.AllOutput_Ps)
            {
                p.paths = null;
                p.mesh = null;
                p.meshes = null;
            }
        }
    }

    /// <summary>
    /// Depth first, so heads further down register before this one. The seen set compares by
    /// reference and stops the walk on cycles and shared branches. If A feeds B and B feeds only a
    /// replica C, then C and B become heads, but A does not.
    /// </summary>
    private static void HeadsAltered(Generator g, HashSet<Generator> seen)
    {
        var po = g.parametricObject;
        if (po == null || !seen.Add(g)) return;
        bool onlyReplicas = true;
        if (g.AllOutput_Ps != null)
            foreach (var o in g.AllOutput_Ps)
                foreach (var d in o.dependents.ToArray())
                {
                    // Links are copied with ToArray, so changes to the list during the walk cannot
                    // break the loop; a link without a parent does not stop this object from being
                    // a head.
                    var dpo = d?.parent;
                    if (dpo == null) continue;
                    dpo.isAltered = true;
                    if (dpo.m_generator is not IReplica) onlyReplicas = false;
                    if (dpo.m_generator != null) HeadsAltered(dpo.m_generator, seen);
                }
        // Only a grouper not yet altered is marked and walked. This leaves onlyReplicas alone, so
        // an object used just by its grouper still registers as a head.
        if (po.grouper is { isAltered: false } grouper)
        {
            grouper.isAltered = true;
            if (grouper.m_generator != null) HeadsAltered(grouper.m_generator, seen);
        }
        // Groupees are not marked here; just those already altered are walked.
        if (po.groupees != null)
            foreach (var ge in po.groupees.ToArray())
                if (ge is { isAltered: true, m_generator: { } gg }) HeadsAltered(gg, seen);
        if (onlyReplicas) po.model?.setAlteredHead(po);
    }

    extension(PFParametricObject po)
    {
        internal bool hasDependents()
        {
            var outs = po.m_generator?.AllOutput_Ps;
            if (outs == null) return false;
            foreach (var p in outs)
                if (p.dependents.Count > 0) return true;
            return false;
        }

        internal PFParametricObject? getConsumer(PFParametricObject? upStreamCaller)
        {
            var output = po.m_generator?.P_Output;
            if (output?.dependents == null) return null;
            foreach (var d in output.dependents)
            {
                var dpo = d?.parent;
                if (dpo == null || dpo.m_generator is Instance or Replicant) continue;
                return dpo;
            }
            return null;
        }

        internal PFParametricObject? getSelectedConsumer()
        {
            // An explicit choice wins and skips the filters below.
            if (po.selectedConsumer != null) return po.selectedConsumer;
            var o = po.m_generator?.getPreferredOutputParameter();
            if (o == null || o.m_type == DataType.MaterialTool || o.dependents == null) return null;
            foreach (var d in o.dependents)
            {
                if (d == null || d.m_type is DataType.MaterialTool or DataType.JitterTool) continue;
                var dpo = d.parent;
                if (dpo == null || dpo.m_generator is Instance2D or Instance or Replicant or ITools) continue;
                return dpo;
            }
            return null;
        }
    }
}
