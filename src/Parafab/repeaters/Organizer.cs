using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// The base of the organizing nodes, which gather the meshes of other objects into one output
/// without placing copies. It sets the node colours and holds the gathering the organizers share.
/// </summary>
public class Organizer : Generator3D, IOrganizer
{
    private static readonly string[] SizeNames = { "SizeX", "SizeY", "SizeZ" };

    // The copies of gathered meshes: a wall's window frame comes many times in one generation,
    // and the sources a drag leaves as they were come again in the next.
    private readonly MeshCopyMemo m_copies = new();

    public override void clearReusedResults()
    {
        base.clearReusedResults();
        m_copies.Clear();
    }

    public override void initGUIColor()
    {
        GUIColor = new Color(0.99f, 0.93f, 0.65f, 0.8f);
        GUIColorPro = new Color(1f, 0.9f, 0.85f, 0.8f);
        ThumbnailColor = new Color(0.318f, 0.31f, 0.376f, 1f);
    }

    /// <summary>What one generation gathers: output records, bounds entries and the container of the scene objects.</summary>
    protected sealed class Gathering
    {
        public readonly PFParametricObject parametricObject;
        public readonly bool makeGameObjects;
        public readonly PFParametricObject? initiator;
        public readonly bool isReplica;
        public readonly List<PFMesh> meshes = new();
        public readonly List<CombineInstance> boundsEntries = new();
        public readonly GameObject? container;
        public readonly MeshCopyMemo? copies;

        public Gathering(PFParametricObject po, bool makeGameObjects, PFParametricObject? initiator, bool isReplica)
        {
            parametricObject = po;
            this.makeGameObjects = makeGameObjects;
            this.initiator = initiator;
            this.isReplica = isReplica;
            if (makesChildren) container = ParafabUtils.createPFGameObject(po.Name ?? "", po, "");
            copies = (po.generator as Organizer)?.m_copies;
            copies?.BeginGeneration();
        }

        /// <summary>A deep clone of the record, its engine mesh copied once per distinct source.</summary>
        public PFMesh Copy(PFMesh m) =>
            copies != null && m.mesh != null ? m.CloneAround(copies.CopyOf(m.mesh, PFMesh.deepCopyOf)) : m.Clone();

        /// <summary>Each gathered object builds its own scene object: asked for, and the organizer does not merge meshes.</summary>
        public bool makesChildren => makeGameObjects && !parametricObject.combineMeshes;
    }

    /// <summary>
    /// Regenerates an altered object now and takes it off the model's altered list, so the model
    /// does not generate it a second time in this pass. Only the meshes are made here: the scene
    /// object, when asked for, is made by the gathering, and one made now would be left unparented.
    /// </summary>
    protected static void RegenerateIfAltered(PFParametricObject g, PFParametricObject? initiator, bool force)
    {
        if (!g.isAltered) return;
        var stray = force ? g.generateOutputNow(false, initiator, true, true) : g.generateOutputNow(false, initiator);
        if (stray != null) Engine.Object.DestroyImmediate(stray);
        g.isAltered = false;
        g.model?.AlteredPOs?.Remove(g);
    }

    /// <summary>
    /// Takes one object's meshes into the gathering: clones of the records of <paramref name="source"/>
    /// (the object's own records are left as they are), its bounds entry as it places itself, and
    /// its scene object under the container when children are made, which is returned.
    /// </summary>
    protected static GameObject? Take(Gathering gathering, PFParametricObject g, PFParameter? source)
    {
        if (source?.meshes != null)
            foreach (var m in source.meshes)
                if (m != null) gathering.meshes.Add(gathering.Copy(m));
        var gg = g.generator;
        if (g.boundsMesh != null && gg != null)
            gathering.boundsEntries.Add(new CombineInstance { mesh = g.boundsMesh, transform = gg.localMatrixWithAxisRotationAndAlignment });
        if (gathering.makesChildren && gg != null && gathering.container != null)
        {
            var go = gg.generate(true, gathering.initiator, gathering.isReplica);
            if (go != null) go.transform.SetParent(gathering.container.transform, false);
            return go;
        }
        return null;
    }

    /// <summary>Gathers the object behind an output parameter, regenerating it first when it is altered.</summary>
    protected static void Gather(Gathering gathering, PFParameter source)
    {
        var g = source.parent;
        if (g == null) return;
        RegenerateIfAltered(g, gathering.initiator, false);
        Take(gathering, g, source);
    }

    /// <summary>
    /// Hands the gathered records to the output and sets the bounds from the entries; the size
    /// parameters follow the bounds unless the user ties them by relations or expressions.
    /// </summary>
    protected void FinishOutput(Gathering gathering)
    {
        var po = gathering.parametricObject;
        po.finishMultiPFMeshAndOutput(gathering.meshes, gathering.isReplica);
        setBoundsWithCombinator(gathering.boundsEntries.ToArray());
        var size = po.m_bounds.size;
        for (int i = 0; i < SizeNames.Length; i++)
        {
            var p = po.getParameter(SizeNames[i]);
            if (p == null || p.relations.Count > 0 || p.hasExpressions()) continue;
            p.val = size[i];
        }
    }

    /// <summary>
    /// The scene object of the generation: none when not asked for; the merged one with the
    /// object's collider when it combines its meshes; else the container, placed by the local matrix.
    /// </summary>
    protected static GameObject? Result(Gathering gathering)
    {
        var po = gathering.parametricObject;
        if (!gathering.makeGameObjects) return null;
        GameObject result;
        if (po.combineMeshes)
        {
            result = po.makeGameObjectsFromPFMeshes(gathering.meshes, true, false);
            po.addCollider(result, 0f);
        }
        else result = gathering.container!;
        Place(result, po);
        return result;
    }

    /// <summary>Gives the scene object the rotation, position and scale of the object's local matrix.</summary>
    protected static void Place(GameObject result, PFParametricObject po)
    {
        var placement = po.localMatrix;
        result.transform.localRotation = PFUtilities.QuaternionFromMatrix(placement);
        result.transform.localPosition = PFUtilities.GetPosition(placement);
        result.transform.localScale = po.getLocalScaleAxisRotated();
    }
}
