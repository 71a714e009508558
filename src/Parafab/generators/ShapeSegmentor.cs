using System.Globalization;
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Cuts the first path of its input, after the input's and output's shape settings, into pieces
/// wherever a rising edge passes one of evenly spaced zone heights from 0 up.
/// </summary>
public class ShapeSegmentor : Generator2D, IShape
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
        po.addParameter(DataType.Float, "height", 3f, 0f, 100f);
        po.addParameter(DataType.Int, "segments", 7, 0, 100);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var input = P_Input;
        var src = input?.dependsOn;
        var output = P_Output;
        if (po == null || input == null || src == null || output == null || src.getPaths() == null) return null;
        ShapeSettingsPass.Run(input, src, output);
        // Dropping the reference, never clearing the tree: it may be the source's own.
        if (output.polyTree != null)
        {
            output.paths = Clipper.PolyTreeToPaths(output.polyTree);
            output.polyTree = null;
        }
        var path = output.paths is { Count: > 0 } ps ? ps[0] : null;

        float h = po.getParameter("height")?.val ?? 0f;
        int s = po.getParameter("segments")?.intval ?? 0;
        output.paths = Segment(path, h, s);
        return null;
    }

    /// <summary>The path cut at zone heights k·h/s (k below s): each rising edge at every zone it passes strictly.</summary>
    public static List<List<IntPoint>> Segment(List<IntPoint>? path, float h, int s)
    {
        var pieces = new List<List<IntPoint>>();
        if (path != null && path.Count > 0)
        {
            float step = h / s;
            var zones = new long[Math.Max(s, 0)];
            for (int k = 0; k < zones.Length; k++) zones[k] = Pather.Float2IntPoint(k * step);
            string stepText = step.ToString(CultureInfo.InvariantCulture);

            var piece = new List<IntPoint> { path[0] };
            for (int i = 0; i + 1 < path.Count; i++)
            {
                IntPoint a = path[i], b = path[i + 1];
                Log.Info("v=" + i);
                for (int k = 0; k < zones.Length; k++)
                {
                    long z = zones[k];
                    Log.Info("zone=" + k + ", zone_y=" + z + ",y0= " + 0 + ", segHgt=" + stepText + ", segs=" + s);
                    if (a.Y < z && z < b.Y)
                    {
                        double x = a.X + (double)(z - a.Y) * (b.X - a.X) / (b.Y - a.Y);
                        var cut = new IntPoint((long)x, z);
                        piece.Add(cut);
                        pieces.Add(piece);
                        piece = new List<IntPoint> { cut };
                    }
                }
                piece.Add(b);
            }
            pieces.Add(piece);
        }
        Log.Info("segmentedPaths: " + pieces.Count);
        return pieces;
    }
}
