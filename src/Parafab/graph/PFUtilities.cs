using Engine;

namespace PF.Graph;

/// <summary>Matrix decomposition, GUID exchange, node-rectangle and object-copy helpers.</summary>
public class PFUtilities
{
    /// <summary>The look rotation of the third column (forward) and second (up); identity for degenerate matrices.</summary>
    public static Quaternion QuaternionFromMatrix(Matrix4x4 m)
    {
        if (m == Matrix4x4.identity || float.IsNaN(m.m00)) return Quaternion.identity;
        var rows = GetScale(m);
        if (rows == Vector3.zero) return Quaternion.identity;
        try
        {
            var q = Quaternion.LookRotation(new Vector3(m.m02, m.m12, m.m22), new Vector3(m.m01, m.m11, m.m21));
            return float.IsFinite(q.x + q.y + q.z + q.w) ? q : Quaternion.identity;
        }
        catch (ArithmeticException)
        {
            return Quaternion.identity;
        }
    }

    public Quaternion QuaternionFromMatrixAlternate(Matrix4x4 m) =>
        Quaternion.LookRotation(new Vector3(m.m02, m.m12, m.m22), new Vector3(m.m01, m.m11, m.m21));

    public static Vector3 GetPosition(Matrix4x4 m) => new(m.m03, m.m13, m.m23);

    /// <summary>The lengths of the first three rows (not columns) of the upper 3×3 part.</summary>
    public static Vector3 GetScale(Matrix4x4 m) => new(
        new Vector3(m.m00, m.m01, m.m02).magnitude,
        new Vector3(m.m10, m.m11, m.m12).magnitude,
        new Vector3(m.m20, m.m21, m.m22).magnitude);

    /// <summary>
    /// Placed at the origin, turned so that world up meets the plane's normal. A plane without a
    /// normal gives no turn, so the matrix stays finite.
    /// </summary>
    public static Matrix4x4 Plane2Matrix(Plane plane, Vector3 origin) =>
        Matrix4x4.TRS(origin, Quaternion.FromToRotation(Vector3.up, plane.normal), Vector3.one);

    /// <summary>
    /// Exchanges the GUIDs of a key through the table: both parts of an object%parameter key when
    /// both are known (a third part is dropped), a single GUID, or otherwise the key unchanged.
    /// When only the first part of a longer key is known, each known part is exchanged and the rest
    /// kept, so the key never breaks.
    /// </summary>
    public static string swapOutGuids(string? key, Dictionary<string, string>? guidMap)
    {
        if (key == null) return "";
        if (guidMap == null) return key;
        var parts = key.Split('%');
        if (parts.Length >= 2 && guidMap.TryGetValue(parts[0], out var a) && guidMap.TryGetValue(parts[1], out var b))
            return a + "%" + b;
        if (guidMap.TryGetValue(key, out var whole)) return whole;
        if (parts.Length >= 2 && guidMap.ContainsKey(parts[0]))
        {
            for (int i = 0; i < parts.Length; i++)
                if (guidMap.TryGetValue(parts[i], out var n)) parts[i] = n;
            return string.Join("%", parts);
        }
        return key;
    }

    /// <summary>The margin rectangle around the open objects' rectangles; not-a-number positions are repaired to 0.</summary>
    public static Rect getBoundaryRectFromPOs(List<PFParametricObject> pos, float margin)
    {
        float minX = 10000f, minY = 10000f, maxX = -10000f, maxY = -10000f;
        foreach (var po in pos)
        {
            if (!po.isOpen) continue;
            if (float.IsNaN(po.rect.x)) po.rect.x = 0f;
            if (float.IsNaN(po.rect.y)) po.rect.y = 0f;
            minX = Math.Min(minX, po.rect.x);
            maxX = Math.Max(maxX, po.rect.x + po.rect.width);
            minY = Math.Min(minY, po.rect.y);
            maxY = Math.Max(maxY, po.rect.y + po.rect.height);
        }
        return new Rect(minX - margin, minY - margin, maxX - minX + 2f * margin, maxY - minY + 2f * margin);
    }

    public static void movePOsToRightOfPO(PFParametricObject po, List<PFParametricObject> pos)
    {
        var r = getBoundaryRectFromPOs(pos, 50f);
        float dx = r.x - (po.rect.x + po.rect.width + 100f);
        float dy = r.y - (po.rect.y - po.rect.height / 2f + 200f);
        if (dx == 0f && dy == 0f) return;
        foreach (var p in pos)
        {
            p.rect.x -= dx;
            p.rect.y -= dy;
        }
    }

    public static float getMinXFromPOs(List<PFParametricObject> pos)
    {
        float minX = 10000f;
        foreach (var po in pos)
            if (po.isOpen) minX = Math.Min(minX, po.rect.x);
        return minX;
    }

    /// <summary>A copy of the object's settings and a clone of each parameter, optionally keeping GUIDs.</summary>
    public static PFParametricObject clonePO(PFParametricObject po, bool keepGuid)
    {
        var c = new PFParametricObject(po.GeneratorTypeString ?? "", po.Name ?? "");
        if (keepGuid) c.Guid = po.Guid;
        c.basedOnAssetWithGUID = po.basedOnAssetWithGUID;
        c.author = po.author;
        c.tags = po.tags;
        c.description = po.description;
        c.isInitialized = po.isInitialized;
        c.documentationURL = po.documentationURL;
        c.includeInSidebarMenu = po.includeInSidebarMenu;
        c.grouperKey = po.grouperKey;
        c.rect = po.rect;
        c.bounds = po.bounds;
        c.transMatrix = po.transMatrix;
        c.curve = po.curve;
        c.sortval = po.sortval;
        c.combineMeshes = po.combineMeshes;
        c.isRigidbody = po.isRigidbody;
        c.colliderType = po.colliderType;
        c.pfStaticEditorFlags = po.pfStaticEditorFlags;
        c.lightProbeUsage = po.lightProbeUsage;
        c.reflectionProbeUsage = po.reflectionProbeUsage;
        c.shadowCastingMode = po.shadowCastingMode;
        c.receiveShadows = po.receiveShadows;
        c.motionVectorGenerationMode = po.motionVectorGenerationMode;
        c.pfMat = po.pfMat;
        c.prefab = po.prefab;
        c.code = po.code;
        c.parameters = new List<PFParameter>();
        foreach (var p in po.parameters)
        {
            var pc = p.clone(keepGuid);
            pc.parent = c;
            pc.parametricObject = c;
            c.parameters.Add(pc);
        }
        return c;
    }

    /// <summary>
    /// Copies the object with everything upstream of it and their relations into its model. Source
    /// keys and relation ends outside the copied set are dropped rather than linked to the originals.
    /// </summary>
    public static PFParametricObject? duplicatePO(PFParametricObject po)
    {
        var model = po.model;
        var sourceKeys = new Dictionary<string, string>();
        void AddKeys(PFParametricObject o)
        {
            foreach (var p in o.parameters)
                if (p.dependsOn != null)
                {
                    sourceKeys[p.Guid] = p.dependsOn.Guid;
                    Log.Info("Adding rel keys: " + p.Name + " : " + p.Guid + " ________  " + p.dependsOn.Name + " : " + p.dependsOn.Guid);
                }
        }
        AddKeys(po);
        Log.Info(sourceKeys.Count);

        var index = new Dictionary<string, PFParameter>();
        var clone = clonePO(po, true);
        clone.Name = "Box2";
        var newPOs = new List<PFParametricObject> { clone };
        foreach (var p in clone.parameters) index[p.Guid] = p;

        var oldRelations = new List<PFRelation>();
        foreach (var s in po.gatherSubnodes())
        {
            var sc = clonePO(s, true);
            newPOs.Add(sc);
            foreach (var p in sc.parameters) index[p.Guid] = p;
            AddKeys(s);
            foreach (var p in s.parameters)
                foreach (var r in p.relations)
                    if (!oldRelations.Contains(r)) oldRelations.Add(r);
        }

        var newRelations = new List<PFRelation>();
        foreach (var o in newPOs)
            foreach (var p in o.parameters)
            {
                if (sourceKeys.TryGetValue(p.Guid, out var srcGuid) && index.TryGetValue(srcGuid, out var src))
                {
                    Log.Info("******* " + src);
                    p.DependsOn = src;
                    p.dependsOnKey = src.Guid;
                }
                else if (sourceKeys.ContainsKey(p.Guid))
                {
                    p.dependsOnKey = null;
                }
            }
        foreach (var r in oldRelations)
        {
            Log.Info("RELATION");
            if (r.pA_guid == null || r.pB_guid == null) continue;
            if (!index.TryGetValue(r.pA_guid, out var a) || !index.TryGetValue(r.pB_guid, out var b)) continue;
            newRelations.Add(new PFRelation(a, b) { expression_AB = r.expression_AB, expression_BA = r.expression_BA });
        }

        var recent = model?.selectedPOs is { Count: > 0 } sel ? sel[^1] : null;
        model?.addAndRigUp(newPOs, newRelations);
        clone.rect = recent != null
            ? new Rect(recent.rect.x + 200f, recent.rect.y, 150f, 500f)
            : new Rect(100f, -250f + Random.Shared.Next(-10, 0), 150f, 500f);
        return clone;
    }
}
