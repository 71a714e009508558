using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Traces a picture into a shape: the outlines of the pixels whose alpha passes the cutoff,
/// cleaned, decimated and scaled to 0.75 world units wide, keeping the picture's aspect.
/// </summary>
public class ImageShaper : Generator2D, IShape
{
    public PFParameter? P_ImageInput;
    public PFParameter? P_AlphaCutoff;
    public PFParameter? P_DecimationAngle;
    public float alphaCutoff = 0.99f;
    public float decimationAngle = 7.5f;

    private const float TracedWidth = 0.75f;

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Texture2D, Role.Input, "Input Image"));
        po.addParameter(DataType.Float, Role.GeometryControl, "AlphaCutoff", 0.1f, 0f, 1f);
        po.addParameter(DataType.Float, Role.GeometryControl, "DecimationAngle", 7.5f, 0f, 90f);
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_ImageInput = po.getParameter("Input Image");
        P_AlphaCutoff = po.getParameter("AlphaCutoff");
        P_DecimationAngle = po.getParameter("DecimationAngle");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        alphaCutoff = P_AlphaCutoff?.val ?? 0.1f;
        decimationAngle = P_DecimationAngle?.val ?? 7.5f;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var src = P_ImageInput?.dependsOn;
        if (src == null)
        {
            Log.Warning($"Image shaper '{parametricObject?.m_name}': no image connected; the shape is left as it was.");
            return null;
        }
        var image = src.parent?.imageData;
        if (!Engine.Object.IsAlive(image))
        {
            Log.Warning($"Image shaper '{parametricObject?.m_name}': the connected object holds no image; the shape is left as it was.");
            return null;
        }
        var output = P_Output;
        if (output == null) return null;

        var traced = Pather.TraceImageToPaths(image, alphaCutoff);
        var paths = new List<List<IntPoint>>();
        foreach (var p in traced)
        {
            var simplified = Pather.decimatePath(Clipper.CleanPolygon(p, 1.415), decimationAngle);
            if (simplified.Count > 0) paths.Add(simplified);
        }
        if (paths.Count > 0 && !Scale(paths, image!.width, image.height))
        {
            // Unscaled outlines would be in tracing units, far from the shape's size.
            Log.Warning($"Image shaper '{parametricObject?.m_name}': the traced outline has no width or no height; the shape is empty.");
            paths.Clear();
        }
        output.paths = paths;
        return null;
    }

    /// <summary>
    /// Maps the outlines' width onto the traced width, centred on x = 0, and their height by the
    /// picture's aspect. False, with the paths untouched, when they have no width or no height.
    /// </summary>
    private static bool Scale(List<List<IntPoint>> paths, int w, int h)
    {
        var b = Pather.getBounds(paths);
        long W = b.right - b.left, H = b.bottom - b.top;
        if (W <= 0 || H <= 0) return false;
        var size = Pather.Vector2IPWithPrecision(new Vector2(TracedWidth, TracedWidth * h / w));
        float sx = (float)size.X / W, sy = (float)size.Y / H;
        long half = W / 2;
        foreach (var path in paths)
            for (int i = 0; i < path.Count; i++)
                path[i] = new IntPoint((long)MathF.Floor(sx * (path[i].X - half)), (long)MathF.Floor(sy * path[i].Y));
        return true;
    }
}
