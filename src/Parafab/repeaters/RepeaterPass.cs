using Engine;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// The frame of one repeater generation: sources resolved with their prototypes made once, the
/// container of the copies, the placer, and the finish (output, bounds, the returned scene
/// object). Disposing destroys the prototypes, so every way out of a pass, early ones included,
/// leaves none behind.
/// </summary>
public sealed class RepeaterPass : IDisposable
{
    public readonly PFParametricObject parametricObject;
    public readonly bool makeGameObjects;
    public readonly PFParametricObject? initiator;
    public readonly bool isReplica;
    public readonly RepeaterItemPlacer placer = new();
    private readonly List<GameObject> m_prototypes = new();
    private bool m_finished;

    public RepeaterPass(PFParametricObject po, bool makeGameObjects, PFParametricObject? initiator, bool isReplica)
    {
        parametricObject = po;
        this.makeGameObjects = makeGameObjects;
        this.initiator = initiator;
        this.isReplica = isReplica;
    }

    /// <summary>Scene objects are made per copy: asked for, and the object does not merge its meshes.</summary>
    public bool makesCopies => makeGameObjects && !parametricObject.combineMeshes;

    /// <summary>
    /// The source behind an output parameter, its prototype generated first when copies are made
    /// (the source's fresh mesh list is read after that); none without a parameter or object.
    /// A prototype is destroyed with the pass; one that the caller places itself instead of
    /// copying (<paramref name="placedItself"/>) is left to the caller.
    /// </summary>
    public RepeaterSource? Source(PFParameter? output, bool placedItself = false)
    {
        var spo = output?.parent;
        if (output == null || spo == null) return null;
        GameObject? prototype = null;
        if (makesCopies && spo.generator != null)
        {
            prototype = spo.generator.generate(true, initiator, isReplica);
            if (prototype != null && !placedItself) m_prototypes.Add(prototype);
        }
        return new RepeaterSource(output, spo, output.meshes, prototype);
    }

    /// <summary>The container of the copies' scene objects, made only when copies are made.</summary>
    public void MakeContainer()
    {
        if (makesCopies) placer.container = ParafabUtils.createPFGameObject(parametricObject.Name ?? "", parametricObject, "");
    }

    /// <summary>
    /// Destroys the prototypes, hands the placed meshes to the output, sets the bounds from the
    /// entries and returns the scene object placed by the matrix: the merged one when the object
    /// combines its meshes, else the container; none when scene objects were not asked for.
    /// <paramref name="arrange"/> works on that scene object before it is placed.
    /// </summary>
    public GameObject? Finish(Matrix4x4 placement, Action<GameObject>? arrange = null)
    {
        DestroyPrototypes();
        m_finished = true;
        var po = parametricObject;
        po.finishMultiPFMeshAndOutput(placer.meshes, isReplica);
        var entries = placer.boundsEntries.Select(e => new CombineInstance { mesh = e.mesh, transform = e.matrix }).ToArray();
        (po.generator as Generator3D)?.setBoundsWithCombinator(entries);
        if (!makeGameObjects) return null;
        var result = po.combineMeshes ? po.makeGameObjectsFromPFMeshes(placer.meshes, true, true) : placer.container;
        if (result == null) return null;
        arrange?.Invoke(result);
        result.transform.localRotation = PFUtilities.QuaternionFromMatrix(placement);
        result.transform.localPosition = PFUtilities.GetPosition(placement);
        result.transform.localScale = po.getLocalScaleAxisRotated();
        return result;
    }

    public void Dispose()
    {
        DestroyPrototypes();
        // A container that no finish handed out would be left in the scene.
        if (placer.container != null && !m_finished) Engine.Object.DestroyImmediate(placer.container);
    }

    private void DestroyPrototypes()
    {
        foreach (var p in m_prototypes) Engine.Object.DestroyImmediate(p);
        m_prototypes.Clear();
    }
}
