using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

public abstract partial class Generator
{
    public const int ConsumerMatrixGovernor = 40;
    public const int InputWorldMatrixGovernor = 30;
    public const string ConsumerMatrixGovernorMessage = "getConsumerMatrix governor hit)";

    /// <summary>Gives this object and the chains around it their world display matrices.</summary>
    public void adjustWorldMatrices()
    {
        getConsumerMatrix(0, null);
        setSelectedConsumerAndWorldMatrixOfAllInputs(0, null);
    }

    /// <summary>
    /// The matrix that places this object's output in the world as its consumer shows it: the
    /// walk goes down the chain of consumers and, on its way back, sets each object's world
    /// display matrix. Past depth 40 it logs and yields the identity.
    /// </summary>
    public Matrix4x4 getConsumerMatrix(int governor, PFParametricObject? upStreamCaller)
    {
        if (governor > ConsumerMatrixGovernor)
        {
            Log.Info(ConsumerMatrixGovernorMessage);
            return Matrix4x4.identity;
        }
        var po = parametricObject;
        if (po == null) return Matrix4x4.identity;
        var m = Matrix4x4.identity;

        PFParametricObject? consumer;
        if (po.grouper != null && !po.grouper.hasDependents() && !po.hasDependents()) consumer = po.grouper;
        else consumer = po.getSelectedConsumer() ?? po.getConsumer(upStreamCaller);

        if (consumer != null && !ReferenceEquals(consumer, po) && consumer.generator != null)
            m = consumer.generator.getConsumerMatrix(governor + 1, po);
        m = m * localMatrix;

        if (po.is3D() || consumer == null)
        {
            if (po.is2D())
            {
                var axisOwner = po.grouper?.parametricObject ?? po;
                m = axisOwner.getAxisRotationMatrix() * m;
            }
            else
            {
                m = m * po.getAxisRotationMatrix() * getLocalAlignMatrix();
            }
        }
        po.worldDisplayMatrix = m;

        if (upStreamCaller != null) m = m * getLocalConsumerMatrixPerInputSocket(upStreamCaller);
        if (consumer?.generator != null && this is not Instance2D)
            consumer.generator.setSelectedConsumerAndWorldMatrixOfAllInputs(0, null);
        return m;
    }

    /// <summary>
    /// Walks upstream from this object: makes it the selected consumer of its sources and gives
    /// each source its world display matrix. Past depth 30 it logs and stops.
    /// </summary>
    public void setSelectedConsumerAndWorldMatrixOfAllInputs(int governor, PFParameter? incomingToParameter)
    {
        if (this is IReplica) return;
        if (governor > InputWorldMatrixGovernor)
        {
            Log.Info(PFParameter.GovernorHitMessage);
            return;
        }
        var po = parametricObject;
        if (po == null) return;

        if (incomingToParameter != null && incomingToParameter.m_ptype != Role.Output)
        {
            // A chained input: the walk goes on from its own source.
            var up = incomingToParameter.dependsOn;
            up?.parent?.generator?.setSelectedConsumerAndWorldMatrixOfAllInputs(governor + 1, up);
            return;
        }

        bool isGrouper = this is Grouper;
        foreach (var input in po.getAllInputParameters(false).ToArray())
        {
            var src = input.dependsOn;
            if (src == null) continue;
            if (isGrouper && input.dependents.Count > 0) continue;
            var srcPO = src.parent;
            if (srcPO != null && srcPO.is3D() && src.m_type == DataType.Spline && srcPO.generator is not Grouper) continue;
            if (input.m_type == DataType.MaterialTool) continue;

            if (src.m_ptype == Role.Output)
            {
                if (srcPO != null)
                {
                    srcPO.selectedConsumer = po;
                    srcPO.worldDisplayMatrix = po.worldDisplayMatrix * getLocalConsumerMatrixPerInputSocket(srcPO) * srcPO.localMatrix;
                }
            }
            else
            {
                var sourceObject = getUpstreamSourceParameter(src)?.parent ?? srcPO;
                if (sourceObject != null)
                    sourceObject.worldDisplayMatrix = po.worldDisplayMatrix * getLocalConsumerMatrixPerInputSocket(sourceObject, input) * sourceObject.localMatrix;
            }
            srcPO?.generator?.setSelectedConsumerAndWorldMatrixOfAllInputs(governor + 1, src);
        }

        if (isGrouper && po.groupees != null)
            foreach (var g in po.groupees.ToArray())
            {
                if (g.hasDependents()) continue;
                g.selectedConsumer = po;
                g.worldDisplayMatrix = po.worldDisplayMatrix * g.localMatrix;
                g.generator?.setSelectedConsumerAndWorldMatrixOfAllInputs(governor + 1, null);
            }
    }
}
