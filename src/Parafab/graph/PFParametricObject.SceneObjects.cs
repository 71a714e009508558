using Engine;
using PF.Geometry;

namespace PF.Graph;

public partial class PFParametricObject
{
    public const float MaxGeneratedBodyMass = 30f;

    // The fallback density is reported once per object, not once per scene object it makes.
    [NotStored] private bool m_densityFallbackLogged;

    // Shared stand-in when neither the object, its grouper nor its model has a material.
    private sealed class Fallback { internal Material? material; }
    private static readonly WorldLocal<Fallback> s_fallback = new(() => new Fallback());
    private static ref Material? s_fallbackMaterial => ref s_fallback.Get().material;

    /// <summary>
    /// Merges the records per material into scene objects: one material gives a root that shows
    /// the merged mesh; several give children "item_n_material" under the root, the ones without
    /// a collider wish hung under the last child that got a collider. Returns the root.
    /// </summary>
    public GameObject makeGameObjectsFromPFMeshes(List<PFMesh>? pf_meshes, bool doInvert, bool addColliders)
    {
        var placement = doInvert ? localMatrix.inverse : Matrix4x4.identity;
        var groups = new List<(Material mat, List<PFMesh> records)>();
        if (pf_meshes != null)
            foreach (var rec in pf_meshes)
            {
                if (rec == null) continue;
                var mat = MaterialForRecord(rec);
                int i = groups.FindIndex(g => ReferenceEquals(g.mat, mat));
                if (i < 0) groups.Add((mat, new List<PFMesh> { rec }));
                else groups[i].records.Add(rec);
            }

        var root = ParafabUtils.createPFGameObject(m_name, this, "");
        GameObject? anchor = null;
        int made = 0;
        foreach (var (mat, records) in groups)
        {
            var merged = MergeRecords(records, placement);
            PFParametricObject maker = this;
            foreach (var r in records)
                if (r.makerPO != null) maker = r.makerPO;
            bool wishesCollider = records[^1].getsCollider;

            if (groups.Count == 1)
            {
                var mf = root.GetComponent<MeshFilter>() ?? root.AddComponent<MeshFilter>();
                mf.sharedMesh = merged;
                var mr = root.GetComponent<MeshRenderer>() ?? root.AddComponent<MeshRenderer>();
                mr.sharedMaterial = mat;
                mr.enabled = !noMeshRenderer;
                if (addColliders) addColliderOfType(root, colliderType);
                continue;
            }

            made++;
            var child = ParafabUtils.createPFGameObject("item_" + made + "_" + mat.name, maker, "");
            child.AddComponent<MeshFilter>().sharedMesh = merged;
            child.AddComponent<MeshRenderer>().sharedMaterial = mat;
            if (wishesCollider || anchor == null)
            {
                if (addColliders) addColliderOfType(child, colliderType);
                child.transform.SetParent(root.transform, false);
                anchor = child;
            }
            else
            {
                child.transform.SetParent(anchor.transform, false);
            }
        }
        return root;
    }

    /// <summary>A scene object named after the object showing the mesh as it is; a renderer only when a material is given.</summary>
    public GameObject makeGameObjectsFromMesh(Mesh? mesh, ColliderType ct, Material? mat, bool doInvert)
    {
        var go = ParafabUtils.createPFGameObject(m_name, this, "");
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        if (mat != null)
        {
            var mr = go.AddComponent<MeshRenderer>();
            mr.enabled = true;
            mr.sharedMaterial = mat;
        }
        addColliderOfType(go, ct);
        return go;
    }

    /// <summary>A scene object named after the object showing the record's mesh; the record's matrix is not applied.</summary>
    public GameObject makeGameObjectsFromPFMesh(PFMesh? pf_mesh, ColliderType ct, Material? mat, bool doInvert)
    {
        var go = ParafabUtils.createPFGameObject(m_name, this, "");
        go.AddComponent<MeshFilter>().sharedMesh = pf_mesh?.mesh;
        var mr = go.AddComponent<MeshRenderer>();
        mr.sharedMaterial = mat;
        mr.enabled = !noMeshRenderer;
        addColliderOfType(go, ct);
        return go;
    }

    public void addCollider(GameObject go, float volume) => addColliderOfType(go, colliderType);

    /// <summary>
    /// The collider of the given kind around the mesh the scene object shows, then the rigid body
    /// when the object asks for one. Without a shown mesh nothing is added.
    /// </summary>
    public void addColliderOfType(GameObject go, ColliderType ct)
    {
        if (go == null || ct == ColliderType.None) return;
        if (ct == ColliderType.Mesh && isTrigger) ct = ColliderType.ConvexMesh;
        var mesh = go.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null) return;
        mesh.RecalculateBounds();
        var b = mesh.bounds;

        Collider? col = null;
        switch (ct)
        {
            case ColliderType.Box:
                var box = go.AddComponent<BoxCollider>();
                box.center = b.center;
                box.size = b.size;
                box.isTrigger = isTrigger;
                col = box;
                break;
            case ColliderType.Sphere:
                // Placed from the shown mesh: it is merged in the model's frame, not the object's own.
                var sphere = go.AddComponent<SphereCollider>();
                sphere.center = b.center;
                sphere.radius = b.extents.x;
                sphere.isTrigger = isTrigger;
                col = sphere;
                break;
            case ColliderType.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.center = b.center;
                capsule.radius = b.extents.x;
                capsule.isTrigger = isTrigger;
                col = capsule;
                break;
            case ColliderType.Mesh:
                var mc = go.AddComponent<MeshCollider>();
                mc.sharedMesh = mesh;
                if (isRigidbody)
                {
                    // A triangle soup cannot move under the solver: a body needs the hull.
                    Log.Info($"{m_name}: mesh collider made convex for its rigid body");
                    mc.convex = true;
                }
                col = mc;
                break;
            case ColliderType.ConvexMesh:
                var cmc = go.AddComponent<MeshCollider>();
                cmc.sharedMesh = mesh;
                cmc.convex = true;
                cmc.isTrigger = isTrigger;
                col = cmc;
                break;
        }
        if (col != null && pfMat?.physMat != null) col.sharedMaterial = pfMat.physMat;
        if (isRigidbody) addRigidBody(go);
    }

    /// <summary>
    /// The scene object's rigid body, its mass from the first density set on the object, its
    /// grouper or its model and the volume of its colliders, capped at 30.
    /// </summary>
    public void addRigidBody(GameObject go)
    {
        if (go == null) return;
        var rb = go.GetComponent<Rigidbody>() ?? go.AddComponent<Rigidbody>();
        rb.drag = 0f;
        rb.angularDrag = 0.5f;

        float density = pfMat?.density ?? 0f;
        if (density == 0f && grouper != null) density = grouper.pfMat?.density ?? 0f;
        if (density == 0f) density = model?.pfMat?.density ?? 0f;
        if (!(density > 0f) || !float.IsFinite(density))
        {
            // Density 0 would give a massless body and an undefined volume.
            if (!m_densityFallbackLogged)
            {
                Log.Warning($"{m_name}: no density set on the object, its grouper or its model; using density 1");
                m_densityFallbackLogged = true;
            }
            density = 1f;
        }
        rb.SetDensity(density);
        float mass = Math.Min(rb.mass, MaxGeneratedBodyMass);
        rb.mass = mass;

        rb.solverIterations = 50;
        rb.solverVelocityIterations = 30;
        var marker = go.GetComponent<PFGameObject>();
        if (marker != null)
        {
            marker.volume = rb.mass / density;
            marker.mass = rb.mass;
        }
        rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
        rb.isKinematic = isKinematic;
        rb.interpolation = isKinematic ? RigidbodyInterpolation.Interpolate : RigidbodyInterpolation.None;
    }

    /// <summary>A new array of the vertices mapped through m as an affine transform.</summary>
    public static Vector3[] transformVertices(Vector3[] origVerts, Matrix4x4 m)
    {
        var result = new Vector3[origVerts.Length];
        for (int i = 0; i < origVerts.Length; i++) result[i] = m.MultiplyPoint3x4(origVerts[i]);
        return result;
    }

    /// <summary>
    /// The record's own material, else the object's, its grouper's, the model's default; a record
    /// with none of them still gets a material so that its meshes are not dropped.
    /// </summary>
    private Material MaterialForRecord(PFMesh rec) =>
        rec.mat ?? pfMat?.mat ?? grouper?.pfMat?.mat ?? model?.pfMat?.mat ?? PFMaterial.defaultMaterial
        ?? (s_fallbackMaterial ??= new Material((Shader?)null) { name = "Default" });

    private Mesh MergeRecords(List<PFMesh> records, Matrix4x4 placement)
    {
        var parts = new List<CombineInstance>();
        foreach (var r in records)
            if (r.mesh != null) parts.Add(new CombineInstance { mesh = r.mesh, transform = placement * r.transMatrix });
        var merged = new Mesh();
        merged.CombineMeshes(parts.ToArray(), true, true);
        merged.name = m_name ?? "";
        Utilities.calculateMeshTangents(merged);
        return merged;
    }
}
