/*
 * Pushes each input vertex down by an amount that grows with its squared distance from the
 * vertical axis, working on copies so that the source meshes stay untouched. init_parametricObject
 * creates the sockets and the "amount" control, the two poll methods carry that control into the
 * amount field, and generate reads the field. The reference poll has to run before the value poll,
 * or P_Amount is still null and amount reads as 0. generate collects one record for each non-null
 * source record and hands the list to the output step.
 */
using Engine;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The example of a user-written node: bends its input meshes down by a paraboloid whose depth
/// grows with the square of the horizontal distance from each mesh's draw axis.
/// </summary>
public class CustomNode : Generator3D, ICustomNode
{
    public PFParameter? P_Amount;
    public float amount;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Int, Role.Input, "TestInt"));
        po.addParameter(new PFParameter(DataType.Float, Role.Input, "TestFloat"));
        po.addParameter(new PFParameter(DataType.Bool, Role.Input, "TestBool"));
        po.addParameter(new PFParameter(DataType.Generic, Role.Input, "Inlet"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Input Mesh"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        po.addParameter(new PFParameter(DataType.Generic, Role.Output, "Outlet"));
        po.addParameter(DataType.Float, "amount", 0f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Amount = parametricObject?.getParameter("amount");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        amount = P_Amount?.val ?? 0f;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.hasInputMeshReady("Input Mesh")) return null;
        preGenerate();
        var outputs = new List<PFMesh>();
        // The readiness test above is what the two null-forgiving operators rely on, so it must
        // stay ahead of this lookup.
        var src_p = po.getParameter("Input Mesh")!.dependsOn!;
        if (src_p.meshes == null) return null;

        foreach (var input in src_p.meshes)
        {
            if (input == null) continue;
            if (amount == 0f || input.mesh == null)
            {
                // The same engine meshes in a new record: the output step re-places its records in place.
                var pass = input.Clone(input.transMatrix);
                pass.m_drawMeshMatrix = input.m_drawMeshMatrix;
                outputs.Add(pass);
                continue;
            }
            // A full copy: the upstream mesh is shared and must keep its shape.
            var copy = input.Clone();
            // The bend is measured where the source places the mesh, not in the mesh's own
            // coordinates. The inverse brings each result back, so the record's draw matrix can
            // place it again without applying twice.
            var d = input.drawMeshMatrix;
            var dInv = d.inverse;
            var verts = copy.mesh!.vertices;
            for (int i = 0; i < verts.Length; i++)
            {
                var w = d.MultiplyPoint3x4(verts[i]);
                // With amount 2, a vertex at x = 6, z = 8 has a squared distance of 100 and drops
                // by 2 / 100 × 100 = 2. A negative amount raises it instead.
                w.y -= amount / 100f * (w.x * w.x + w.z * w.z);
                verts[i] = dInv.MultiplyPoint3x4(w);
            }
            copy.mesh.vertices = verts;
            // The bounds depend on the moved vertices, so this has to follow the assignment.
            copy.mesh.RecalculateBounds();
            outputs.Add(copy);
        }

        if (src_p.parent != null) po.m_bounds = src_p.parent.m_bounds;
        po.finishMultiPFMeshAndOutput(outputs, renderToOutputParameter);
        po.getParameter("Amount")?.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(5f);
        // A null result does not mean failure: a pass that asks for no scene objects has still
        // delivered its meshes through the output step.
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(outputs, false, true) : null;
    }
}
