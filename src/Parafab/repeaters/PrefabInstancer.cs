using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Outputs the meshes of an object template as the template places them and, when scene objects
/// are made, one instance of the template at the object's place.
/// </summary>
public class PrefabInstancer : Generator3D
{
    /// <summary>Not used.</summary>
    public GameObject? gameObject;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        P_Output = po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        var template = po?.prefab;
        if (po == null || !po.isActive || !Engine.Object.IsAlive(template)) return null;
        preGenerate();

        var pf_meshes = new List<PFMesh>();
        var pairs = new List<CombineInstance>();
        foreach (var t in ActiveHierarchy(template!.transform))
        {
            var mesh = t.GetComponent<MeshFilter>()?.sharedMesh ?? t.GetComponent<SkinnedMeshRenderer>()?.sharedMesh;
            if (mesh == null) continue;
            var renderer = t.GetComponent<Renderer>();
            var mat = renderer != null ? renderer.sharedMaterial : PFModel.defaultMaterial;
            var rec = new PFMesh(mesh, t.localToWorldMatrix, mat) { makerPO = po, name = t.gameObject.name };
            pf_meshes.Add(rec);
            pairs.Add(new CombineInstance { mesh = rec.drawMesh, transform = rec.drawMeshMatrix });
        }
        setBoundsWithCombinator(pairs.ToArray());
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        if (!makeGameObjects) return null;

        var go = Engine.Object.Instantiate(template);
        if (go == null) return null;
        foreach (var t in Walk(go.transform)) ParafabUtils.AddPFGameObjectTo(po, t.gameObject);
        ScenePose.Apply(go, po.localMatrix, po.getLocalScaleAxisRotated());
        return go;
    }

    /// <summary>
    /// The root and its descendants in hierarchy order, leaving out inactive objects with all
    /// below them. A template lies in no scene, so activity is read from the objects' own flags.
    /// </summary>
    private static IEnumerable<Transform> ActiveHierarchy(Transform root) =>
        Walk(root, t => t.gameObject.activeSelf);

    private static IEnumerable<Transform> Walk(Transform root, Func<Transform, bool>? enter = null)
    {
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (!Engine.Object.IsAlive(t) || (enter != null && !enter(t))) continue;
            yield return t;
            for (int i = t.childCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }
}
