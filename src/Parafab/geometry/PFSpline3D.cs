/*
 * Collects points in a buffer that grows in blocks and hands them out as x/z pairs; only the first
 * vertCount entries of verts are points, the rest is slack.
 */
using Engine;

namespace PF.Geometry;

/// <summary>A growable list of 3D points; a point on the first one is not stored again.</summary>
public class PFSpline3D
{
    public static int builtinAllocBlock = 30;
    public Vector3[] verts = Array.Empty<Vector3>();
    public int vertCount;

    public PFSpline3D() { Clear(); }

    public void Clear()
    {
        verts = new Vector3[builtinAllocBlock];
        vertCount = 0;
    }

    public void Push(Vector3 v)
    {
        // Compares with the first point only, within about 0.001 units; repeats of later points
        // are kept.
        if (vertCount > 0 && (v - verts[0]).sqrMagnitude < 1.0000001e-6f) return;
        int c = vertCount;
        int b = builtinAllocBlock;
        // With a block of 30, c = 29 already grows the array to 60.
        if ((c + 1) % b == 0 || c >= verts.Length)
        {
            var grown = new Vector3[b * ((c + 1) / b + 1)];
            Array.Copy(verts, grown, c);
            verts = grown;
        }
        verts[c] = v;
        vertCount = c + 1;
    }

    public Vector2[] getVertsAsVector2s()
    {
        var result = new Vector2[vertCount];
        for (int i = 0; i < vertCount; i++) result[i] = new Vector2(verts[i].x, verts[i].z);
        return result;
    }
}
