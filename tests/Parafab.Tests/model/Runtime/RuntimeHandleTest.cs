using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using Parafab.Tests.Graph;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model.Runtime;

/// <summary>
/// Runtime handles dragged with scripted pointer input: a camera 10 units above the model looks
/// straight down, so a pointer over a world point of the drag plane (y = 0.5) hits it there.
/// </summary>
public abstract class RuntimeHandleTest : ModelTest
{
    protected readonly Camera Cam;

    protected RuntimeHandleTest()
    {
        H.Backend.SetScreenSize(1280, 720);
        Cam = new GameObject("Cam").AddComponent<Camera>();
        Cam.transform.SetPositionAndRotation(new Vector3(0, 10, 0), Quaternion.Euler(90, 0, 0));
    }

    public override void Dispose()
    {
        PFRuntimeControllerBase.runtimeHandleIsDown = false;
        base.Dispose();
    }

    protected new InputScript In => H.Backend.input;

    /// <summary>
    /// A cube object with the 3D position parameters and one handle at (Trans_X, 0, Trans_Z); or a
    /// flat 2D shape with an NZ handle at (Trans_X, Trans_Y, 0), which drags on the shape's own plane.
    /// </summary>
    protected (PFParametricObject po, PFHandle h) Object(bool is3D, params string[] lines)
    {
        PFParametricObject po;
        PFHandle h;
        if (is3D)
        {
            po = TestGenerators.Make(M, "Box", new CubeMaker());
            TestGenerators.AddPosition3D(po);
            h = new PFHandle(po) { pos_x = "Trans_X", pos_z = "Trans_Z" };
        }
        else
        {
            po = TestGenerators.Make(M, "Shape", new FlatShape(), withInput: false);
            h = new PFHandle(po) { pos_x = "Trans_X", pos_y = "Trans_Y", axis = Axis.NZ };
        }
        h.Name = "Grip";
        h.expressions = new List<string>(lines);
        po.handles.Add(h);
        return (po, h);
    }

    /// <summary>Relinks the model and makes its handle objects, one per runtime alias.</summary>
    protected PFRuntimeHandleBehavior Bind(PFHandle h)
    {
        M.cleanGraph();
        M.addHandleRuntimeAlias(h);
        var made = PFRuntimeHandleBehavior.makeRuntimeHandleObjects(M);
        return Assert.Single(made);
    }

    protected Vector2 ScreenOf(Vector3 world) => Cam.WorldToScreenPoint(world);

    /// <summary>
    /// Presses on the handle at (startX, 0, 0) and moves the pointer by (x, 0, z) on the drag plane
    /// at height planeY over the given frames, still held.
    /// </summary>
    protected void PressAndMove(float x, float z = 0f, int steps = 1, float startX = 0f, float planeY = 0.5f)
    {
        In.Next.MouseTo(ScreenOf(new Vector3(startX, planeY, 0))).Press();
        for (int i = 1; i <= steps; i++) In.After(i).MouseTo(ScreenOf(new Vector3(startX + x * i / steps, planeY, z * i / steps)));
        H.Step(steps + 1);
    }

    protected void Release()
    {
        In.Next.Release();
        H.Step();
    }
}
