using Engine;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// The span in which a replicating generator regenerates another object with values of its own.
/// Besides the values it lends, such a regeneration leaves the prototype's bounds, bounds mesh,
/// temporary output and generator fields behind, and the prototype in the pass's visited list,
/// which would turn away the prototype's own generation later in the pass. Disposing puts the
/// values back first (through the given step) and then all of that, on every way out.
/// </summary>
public sealed class PrototypeLoan : IDisposable
{
    public readonly PFParametricObject prototype;
    private readonly Action m_revertValues;
    private readonly Bounds m_bounds;
    private readonly Mesh? m_boundsMesh;
    private readonly List<PFMesh>? m_temporary;
    private readonly bool m_wasVisited;
    private bool m_returned;

    public PrototypeLoan(PFParametricObject prototype, Action revertValues)
    {
        this.prototype = prototype;
        m_revertValues = revertValues;
        m_bounds = prototype.m_bounds;
        m_boundsMesh = prototype.boundsMesh;
        m_temporary = prototype.temporaryOutputMeshes;
        m_wasVisited = prototype.model?.visitedPOs?.Contains(prototype) ?? false;
    }

    public void Dispose()
    {
        if (m_returned) return;
        m_returned = true;
        try { m_revertValues(); }
        finally
        {
            prototype.repollControlValues();
            prototype.m_bounds = m_bounds;
            prototype.boundsMesh = m_boundsMesh;
            prototype.temporaryOutputMeshes = m_temporary;
            if (!m_wasVisited) prototype.model?.visitedPOs?.RemoveAll(v => ReferenceEquals(v, prototype));
        }
    }
}
