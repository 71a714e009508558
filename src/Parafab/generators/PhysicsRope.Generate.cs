using Engine;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class PhysicsRope
{
    public const float JointLimit = 20f;
    public const float JointSpring = 12f;

    /// <summary>
    /// The tube along the catenary (its even resampling when physical) goes out as the object's
    /// mesh. With scene objects: a combining object gets its tube as one plain scene object;
    /// otherwise the rope object shows the tube, skinned to a chain of segment bodies when
    /// physical, and drawn by a plain renderer when not.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        pf_meshes = new List<PFMesh>();

        catenaryPoints = catenary(point1, point2, slack, segs + 1);
        catenaryPointsEvenSpacing = evenSegs(catenaryPoints, 1f);
        var spine = isPhysical ? catenaryPointsEvenSpacing : catenaryPoints;
        if (spine == null || spine.Length == 0) return null;
        calculateEvenRibMatrices(spine);
        skinSpline(spine, sectionSegs);

        var record = new PFMesh(ropeMesh, Matrix4x4.identity, po_mat) { name = po.Name ?? "", makerPO = po };
        pf_meshes.Add(record);
        var M = localMatrixWithAxisRotationAndAlignment;

        GameObject? result = null;
        if (makeGameObjects && po.combineMeshes)
        {
            // Made before the output takes the records, which multiplies in the local matrix.
            result = po.makeGameObjectsFromPFMeshes(pf_meshes, false, true);
            place(result, M);
        }
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);

        if (makeGameObjects && !po.combineMeshes)
        {
            result = ParafabUtils.createPFGameObject(po.Name, po, "");
            result.name = po.Name ?? "";
            place(result, M);
            result.AddComponent<MeshFilter>().sharedMesh = ropeMesh;
            var anchor = buildAnchorSource(initiator_po, renderToOutputParameter, result);
            rigidbodyA = anchor;
            bool skinned = isPhysical && catenaryPointsEvenSpacing is { Length: >= 2 } && makeSegments(result, catenaryPointsEvenSpacing, anchor);
            if (!skinned) result.AddComponent<MeshRenderer>().sharedMaterial = po_mat;
        }
        if (result != null) po.lastGameObjectCreated = result;

        setBoundaryFromPFMeshes(pf_meshes);
        return result;
    }

    /// <summary>
    /// The body of this build to hang from. The "RigidBody A" source feeds the rope, so the build
    /// makes no tree for it: it is built now (once per pass) and kept under the rope, where it
    /// shows as in the preview and lives as long as the rope's first joint that holds on to it.
    /// None when there is no source or it asks for no body.
    /// </summary>
    private Rigidbody? buildAnchorSource(PFParametricObject? initiator_po, bool renderToOutputParameter, GameObject rope)
    {
        var src = P_RigidbodyA?.dependsOn?.parent;
        if (src == null || ReferenceEquals(src, parametricObject)) return null;
        bool visited = src.model?.visitedPOs?.Contains(src) ?? false;
        // A source already generated in this pass made its scene objects with this pass's flag.
        var go = visited ? src.lastGameObjectCreated : src.generateOutputNow(true, initiator_po, renderToOutputParameter, false);
        if (!Engine.Object.IsAlive(go)) return null;
        if (go!.transform.parent == null) go.transform.SetParent(rope.transform, true);
        if (!src.isRigidbody) return null;
        return go.GetComponent<Rigidbody>() ?? go.GetComponentInChildren<Rigidbody>();
    }

    /// <summary>
    /// One body per gap between even points, each looking along its gap with its capsule on its
    /// Y axis, chained by soft-limited joints (the first to the anchor, or to the world without
    /// one); the tube is skinned to them. False when no segment has a length.
    /// </summary>
    private bool makeSegments(GameObject rope, Vector3[] pts, Rigidbody? anchor)
    {
        float len = Vector3.Distance(pts[0], pts[1]);
        if (!(len > 0f)) return false;
        var limitSpring = new SoftJointLimitSpring { spring = JointSpring, damper = JointSpring };
        var drive = new JointDrive { positionSpring = JointSpring, positionDamper = JointSpring };
        int count = pts.Length - 1;
        var bones = new Transform?[count];
        var binds = new Matrix4x4[count];
        var ropeT = rope.transform;
        Rigidbody? previous = null;
        for (int i = 0; i < count; i++)
        {
            var seg = new GameObject("seg_" + i);
            seg.transform.SetParent(i == 0 ? ropeT : bones[i - 1], false);
            var localRot = Quaternion.LookRotation(pts[i + 1] - pts[i], Vector3.up) * Quaternion.Euler(90f, 0f, 0f);
            seg.transform.SetPositionAndRotation(ropeT.TransformPoint(pts[i]), ropeT.rotation * localRot);

            var rb = seg.AddComponent<Rigidbody>();
            var capsule = seg.AddComponent<CapsuleCollider>();
            capsule.radius = ropeRadius;
            capsule.height = 0.9f * len;
            capsule.center = new Vector3(0f, 0.5f * len, 0f);
            capsule.direction = 1;

            var joint = seg.AddComponent<ConfigurableJoint>();
            joint.connectedBody = i == 0 ? anchor : previous;
            joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
            joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
            // Both X limits at +20 would rest every joint kinked by 20°: the range is symmetric.
            joint.lowAngularXLimit = new SoftJointLimit { limit = -JointLimit };
            joint.highAngularXLimit = new SoftJointLimit { limit = JointLimit };
            joint.angularYLimit = new SoftJointLimit { limit = JointLimit };
            joint.angularZLimit = new SoftJointLimit { limit = JointLimit };
            joint.angularXLimitSpring = limitSpring;
            joint.angularYZLimitSpring = limitSpring;
            joint.angularXDrive = drive;
            joint.angularYZDrive = drive;

            bones[i] = seg.transform;
            binds[i] = seg.transform.worldToLocalMatrix * ropeT.localToWorldMatrix;
            previous = rb;
        }
        ropeMesh!.bindposes = binds;
        var smr = rope.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMaterial = po_mat;
        smr.updateWhenOffscreen = true;
        smr.bones = bones;
        smr.sharedMesh = ropeMesh;
        return true;
    }
}
