using Engine;
using PF.Graph;

namespace PF.Generators;

public partial class Repeater
{
    public virtual ItemPlacement localNodeMatrixFromAddress(int i, int j, int k) => ItemAt(RepeaterItem.Node, i, j);

    public virtual ItemPlacement localCellMatrixFromAddress(int i, int j, int k) => ItemAt(RepeaterItem.Cell, i, j);

    public virtual ItemPlacement localSpanUMatrixFromAddress(int i, int j, int k) => ItemAt(RepeaterItem.SpanU, i, j);

    public virtual ItemPlacement localSpanVMatrixFromAddress(int i, int j, int k) => ItemAt(RepeaterItem.SpanV, i, j);

    /// <summary>The item matrix of a kind at U index i and V index j.</summary>
    public ItemPlacement ItemMatrix(RepeaterItem kind, int i, int j) => kind switch
    {
        RepeaterItem.Node => localNodeMatrixFromAddress(i, j, 0),
        RepeaterItem.Cell => localCellMatrixFromAddress(i, j, 0),
        RepeaterItem.SpanU => localSpanUMatrixFromAddress(i, j, 0),
        RepeaterItem.SpanV => localSpanVMatrixFromAddress(i, j, 0),
        _ => ItemPlacement.Identity,
    };

    /// <summary>
    /// Places one item: its position on the U/V lattice (indices and shifts exchanged with
    /// zAxis), jittered by the translation tool, raised by the terrain, turned by the rotation
    /// tool, scaled by the scale tool, then turned by the progressive rotation.
    /// </summary>
    private ItemPlacement ItemAt(RepeaterItem kind, int i, int j)
    {
        float bayU = repeaterToolU?.actualBay ?? 0f;
        float bayV = repeaterToolV?.actualBay ?? 0f;
        var (a, b, sx, sz) = zAxis ? (j, i, shiftV, shiftU) : (i, j, shiftU, shiftV);

        float u = kind is RepeaterItem.Cell or RepeaterItem.SpanU ? bayU * (a + 0.5f) : bayU * a;
        float v = kind is RepeaterItem.Cell or RepeaterItem.SpanV ? bayV * (b + 0.5f) : bayV * b;
        var pos = kind switch
        {
            RepeaterItem.Node => new Vector3(sx + u, 0f, sz + v),
            RepeaterItem.SpanV => new Vector3(a >= 0 ? sx + u : 0f, 0f, sz + v),
            _ => new Vector3(sx + u, 0f, b >= 0 ? sz + v : 0f),
        };

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float nT = Noise(kind, jt, u, v, bayU, bayV, translation: true);
        float nR = Noise(kind, jr, u, v, bayU, bayV, translation: false);
        float nS = Noise(kind, js, u, v, bayU, bayV, translation: false);

        if (jt is { } t) pos += RepeaterJitter.CentredOffset(nT, t.Amount);
        pos.y += ObjectTerrain.HeightUnder(parametricObject, pos);

        var rot = Quaternion.identity;
        if (jr is { } r && !(kind == RepeaterItem.Node && float.IsNaN(nR)))
        {
            rot = RepeaterJitter.Rotation(nR, r.Amount);
            if (kind == RepeaterItem.Node && !quaternionIsValid(rot)) rot = Quaternion.identity;
        }

        var scale = new Vector3(scaleX, scaleY, scaleZ);
        if (js is { } s) scale = RepeaterJitter.Scale(nS, s.Amount, scale);

        float steps = i + j;
        var progressive = Quaternion.Euler(progressiveRotationX * steps,
            progressiveRotationY * steps + (kind == RepeaterItem.SpanV ? 90f : 0f), progressiveRotationZ * steps);
        var m = Matrix4x4.TRS(pos, rot, scale) * Matrix4x4.TRS(Vector3.zero, progressive, Vector3.one);
        return new ItemPlacement(m, scale);
    }

    /// <summary>Each kind samples its noise at its own lattice point; nodes shift the point by the tool's offset.</summary>
    private float Noise(RepeaterItem kind, JitterSettings? tool, float u, float v, float bayU, float bayV, bool translation)
    {
        if (tool is not { } t) return 1f;
        float ps = t.PerlinScale;
        return kind switch
        {
            RepeaterItem.Node => noise.Noise((u + t.Offset) * ps, (v + t.Offset) * ps),
            RepeaterItem.SpanV when translation => noise.Noise(u * ps, bayV * v * ps),
            RepeaterItem.SpanV => noise.Noise(bayU * u * ps, bayV * v * ps),
            _ => noise.Noise(u * ps, v * ps),
        };
    }
}
